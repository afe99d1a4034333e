/*
 * Checks that the runner's and the forward stack's module entries are read from JSON into named
 * template references, and that a broken entry is refused with an AssetException naming file,
 * field and problem. Templates are registered and the modules folder is created before a test
 * writes its file there, because prefab names are looked up among the registered templates.
 * Loading then goes through RunnerScene.Module, or through ForwardStackScene.Module followed by
 * Items.
 */
using Halvo.Tech;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Modules;

/// <summary>The runner's and forward stack's module entries, read from assets/config/modules.</summary>
public class ModuleConfigFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so the random folder name keeps one
    /// case's files out of another's sight.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "paintarena-modules", Guid.NewGuid().ToString("N"));

    public ModuleConfigFileTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, ModuleConfigAssets.ModulesFolder));
        SceneContent.RegisterTemplates();
    }

    public void Dispose()
    {
        // A folder that is still in use is left behind rather than failing a test that has already
        // passed.
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    void Write(string name, string json) => File.WriteAllText(Path.Combine(m_Root, ModuleConfigAssets.ModulesFolder, name + ".json"), json);

    [Fact]
    public void The_entries_name_their_templates_in_file_order()
    {
        // The prefabs are listed with b before a, so a loader that sorted them by name would fail.
        Write(nameof(RunnerModuleConfig), """
            { "Class": "Halvo.Tech.RunnerModuleConfig",
              "m_AvailableObjects": [ { "Name": "saw", "Prefab": "Runner.SawRail" } ],
              "m_AvailablePrefabs": [ { "Name": "b", "Prefab": "Runner.Finish" }, { "Name": "a", "Prefab": "Runner.Start" } ] }
            """);
        var runner = RunnerScene.Module(m_Root);
        Assert.Equal(new[] { ("saw", "Runner.SawRail") }, runner.m_AvailableObjects.Select(o => (o.Name, o.Prefab.Name)));
        Assert.Equal(new[] { ("b", "Runner.Finish"), ("a", "Runner.Start") }, runner.m_AvailablePrefabs.Select(o => (o.Name, o.Prefab.Name)));
    }

    /// <summary>
    /// The starting point for the "rename" cases. Name and Prefab hold the same text, but the
    /// replacement also matches the "Name" key, so the template reference stays valid and only the
    /// lookup by name can fail.
    /// </summary>
    const string GoodStack = """
        { "Class": "Halvo.Tech.ForwardStackConfig",
          "m_AvailableObjects": [ { "Name": "ForwardStack.Node", "Prefab": "ForwardStack.Node" },
                                  { "Name": "ForwardStack.PaintGate", "Prefab": "ForwardStack.PaintGate" },
                                  { "Name": "ForwardStack.CountGate", "Prefab": "ForwardStack.CountGate" } ],
          "m_AvailablePrefabs": [ { "Name": "ForwardStack.Player", "Prefab": "ForwardStack.Player" } ] }
        """;

    /// <summary>
    /// A null json means that no file is written. A null field is expected where the problem is the
    /// file as a whole; a fault inside a list is named with its index, as in
    /// m_AvailablePrefabs[0].Name.
    /// </summary>
    [Theory]
    [InlineData("runner", null, null, "does not exist")]
    [InlineData("runner", """{ "Class": "Halvo.Tech.ForwardStackConfig" }""", "Class", "expected \"Halvo.Tech.RunnerModuleConfig\"")]
    [InlineData("runner", """{ "Class": "Halvo.Tech.RunnerModuleConfig", "m_AvailablePrefabs": [] }""", "m_AvailablePrefabs", "at least one piece")]
    [InlineData("runner", """{ "Class": "Halvo.Tech.RunnerModuleConfig", "m_AvailablePrefabs": { } }""", "m_AvailablePrefabs", "expected a list")]
    [InlineData("runner", """{ "Class": "Halvo.Tech.RunnerModuleConfig", "m_AvailablePrefabs": [ { "Prefab": "Runner.Start" } ] }""", "m_AvailablePrefabs[0].Name", "is missing")]
    [InlineData("runner", """{ "Class": "Halvo.Tech.RunnerModuleConfig", "m_AvailableObjects": [ { "Name": "x", "Prefab": "Runner.Jumpr" } ] }""", "m_AvailableObjects[0].Prefab", "no template named 'Runner.Jumpr'")]
    [InlineData("stack", "{ \"Class\": ", null, "not valid JSON")]
    [InlineData("stack", "rename ForwardStack.PaintGate", "m_AvailableObjects", "no entry named 'ForwardStack.PaintGate'")]
    [InlineData("stack", "rename ForwardStack.Player", "m_AvailablePrefabs", "no entry named 'ForwardStack.Player'")]
    public void A_broken_entry_is_refused_naming_its_file_and_field(string module, string json, string field, string problem)
    {
        string name = module == "runner" ? nameof(RunnerModuleConfig) : nameof(ForwardStackConfig);
        // "rename X": the good file with the entry named X named otherwise.
        if (json != null && json.StartsWith("rename ", StringComparison.Ordinal))
            json = GoodStack.Replace($"\"Name\": \"{json[7..]}\"", "\"Name\": \"other\"");
        if (json != null) Write(name, json);

        var e = Assert.Throws<AssetException>(() =>
        {
            // The stack cases go on to Items, so that failures in reading the file and in finding
            // a needed entry by name are both caught here.
            if (module == "runner") RunnerScene.Module(m_Root);
            else ForwardStackScene.Items(ForwardStackScene.Module(m_Root));
        });
        Assert.Equal(field, e.Field);
        Assert.Contains(name + ".json", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
