/*
 * Exercises a BlueprintSO through its whole cycle: building crates from its entries, moving them
 * after value edits, reading poses back from the scene, and loading and saving its JSON. The
 * in-memory tests get their asset from Layout, which ties Placeholder1 to the shared Crate
 * template, or fill the scene by hand and read that. Results are checked by counting scene objects
 * by name and by comparing positions and directions within a tolerance. A TestRuntime has to be
 * open before scene objects are made or searched for, so it is the first thing each test creates.
 */
using System.Numerics;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Modules;

public class BlueprintTests
{
    /// <summary>
    /// The object is made inside the lambda, so this static field shares a recipe between tests and
    /// not a scene object. The name "crate" is what CountNamed looks for afterwards.
    /// </summary>
    static readonly Template Crate = new("crate", () =>
    {
        var go = new GameObject("crate");
        go.AddComponent<BlueprintPlaceholder>();
        return go;
    });

    /// <summary>
    /// Entries leave their Placeholder at its default, and the tests rely on that default resolving
    /// to the Crate registered here. The euler angles are in degrees, in x, y, z order.
    /// </summary>
    static BlueprintSO Layout(params (Vector3 at, Vector3 euler)[] entries)
    {
        var so = new BlueprintSO { name = "test" };
        so.PlaceHolderConfigs.Add(new BlueprintSO.PlaceholderConfig { Placeholder = Placeholder.Placeholder1, Prefab = Crate });
        foreach (var (at, euler) in entries)
            so.BlueprintConfigs.Add(new BlueprintSO.Config { LocalPostion = at, LocalRotation = euler });
        return so;
    }

    /// <summary>
    /// Positions and directions come out of quaternion arithmetic, so exact equality would fail on
    /// rounding; anything under 0.001 units apart counts as equal.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    static int CountNamed(string name) => EngineObject.FindObjectsOfType<Transform>().Count(t => t.name == name);

    [Fact]
    public void Rebuilding_places_each_entry_under_one_layout_object_and_skips_kinds_without_a_template()
    {
        using var t = new TestRuntime();
        var so = Layout((new Vector3(1, 0, 2), new Vector3(0, 90, 0)), (new Vector3(-3, 1, 0), Vector3.Zero));
        // Kind 7 has no template. Placed between two good entries, it shows that a skip does not
        // end the loop: entries 0 and 2 become built objects 0 and 1.
        so.BlueprintConfigs.Insert(1, new BlueprintSO.Config { Placeholder = (Placeholder)7, LocalPostion = new Vector3(9, 9, 9) });

        so.RecreateBlueprint();
        // The moved parent must not survive the next rebuild. If it did, the first crate would end
        // up at (11, 0, 2) and not at (1, 0, 2).
        so.BlueprintParent.position = new Vector3(10, 0, 0);
        so.RecreateBlueprint();

        Assert.Equal(1, CountNamed(BlueprintSO.BLUEPRINT_OBJECT_NAME));
        var root = GameObject.Find(BlueprintSO.BLUEPRINT_OBJECT_NAME);
        Assert.Same(so, root.GetComponent<BlueprintParent>().BlueprintSO);
        // Building leaves the kind's config pointing back at its asset, which its own rebuild
        // command further down depends on.
        Assert.Same(so, so.PlaceHolderConfigs[0].SOReference);
        Assert.Equal(2, so.PlaceholderObjects.Count);
        Assert.All(so.PlaceholderObjects, o => Assert.Same(root.transform, o.transform.parent));
        Near(new Vector3(1, 0, 2), so.PlaceholderObjects[0].transform.position);
        // A yaw of 90 degrees turns forward from +Z to +X.
        Near(Vector3.UnitX, so.PlaceholderObjects[0].transform.forward);
        Near(new Vector3(-3, 1, 0), so.PlaceholderObjects[1].transform.position);

        // A kind's own rebuild command goes through its asset.
        so.PlaceHolderConfigs[0].RecreateBluePrint();
        // No frame is stepped since the rebuild, so the old layout has to be out of the search at
        // once; were it merely added to, the counts would be 2 and 4.
        Assert.Equal(1, CountNamed(BlueprintSO.BLUEPRINT_OBJECT_NAME));
        Assert.Equal(2, CountNamed("crate"));
    }

    [Fact]
    public void Initialising_builds_only_when_the_scene_has_no_layout()
    {
        using var t = new TestRuntime();
        var so = Layout((Vector3.Zero, Vector3.Zero));
        so.Initialise();
        so.Initialise();
        Assert.Equal(1, CountNamed(BlueprintSO.BLUEPRINT_OBJECT_NAME));
        Assert.Equal(1, CountNamed("crate"));
    }

    [Fact]
    public void A_kind_with_two_templates_stops_the_build()
    {
        using var t = new TestRuntime();
        var so = Layout((Vector3.Zero, Vector3.Zero));
        // With two templates for Placeholder1 there is no single one to choose. The exception has
        // to come before any crate is placed, hence the count of zero below.
        so.PlaceHolderConfigs.Add(new BlueprintSO.PlaceholderConfig { Placeholder = Placeholder.Placeholder1, Prefab = Crate });
        Assert.Throws<ArgumentException>(so.RecreateBlueprint);
        Assert.Equal(0, CountNamed("crate"));
    }

    [Fact]
    public void Value_edits_move_the_built_objects_by_index()
    {
        using var t = new TestRuntime();
        var so = Layout((Vector3.Zero, Vector3.Zero), (Vector3.One, Vector3.Zero));
        so.OnValidate(); // nothing built yet: nothing to move
        so.RecreateBlueprint();
        // Edits are applied as local poses under the moved parent: entry 1 at local (2, 0, 0)
        // lands at (2, 0, 5) in the world, and untouched entry 0 at (0, 0, 5).
        so.BlueprintParent.position = new Vector3(0, 0, 5);
        so.BlueprintConfigs[1].LocalPostion = new Vector3(2, 0, 0);
        so.BlueprintConfigs[1].LocalRotation = new Vector3(0, 180, 0);
        so.OnValidate();
        Near(new Vector3(0, 0, 5), so.PlaceholderObjects[0].transform.position);
        Near(new Vector3(2, 0, 5), so.PlaceholderObjects[1].transform.position);
        Near(-Vector3.UnitZ, so.PlaceholderObjects[1].transform.forward);

        // Objects are matched to entries by index, so a third entry with two built objects cannot
        // be paired. The message has to give both counts.
        so.BlueprintConfigs.Add(new BlueprintSO.Config());
        var e = Assert.Throws<InvalidOperationException>(so.OnValidate);
        Assert.Contains("3 entries but 2 built objects", e.Message);
    }

    [Fact]
    public void Reading_back_takes_the_active_placeholders_poses_in_hierarchy_order()
    {
        using var t = new TestRuntime();
        var so = Layout();
        // With no layout object in the scene, reading back leaves the list empty and does not
        // throw.
        so.GenerateFromScene();
        Assert.Empty(so.BlueprintConfigs);

        var root = new GameObject(BlueprintSO.BLUEPRINT_OBJECT_NAME);
        // The offset tells local poses from world ones: the first marker must read back as x = 1,
        // not 51.
        root.transform.position = new Vector3(50, 0, 0);
        // Parenting with false keeps local values as they are, so the pose set next is relative to
        // the root.
        GameObject Marker(Vector3 local, float yaw, bool active = true)
        {
            var go = new GameObject("marker");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = local;
            go.transform.localRotation = Quaternion.Euler(0, yaw, 0);
            go.AddComponent<BlueprintPlaceholder>();
            go.SetActive(active);
            return go;
        }
        Marker(new Vector3(1, 0, 0), 30);
        Marker(new Vector3(2, 0, 0), 0, active: false);
        var nested = Marker(new Vector3(3, 0, 0), 60);
        new GameObject("plain").transform.SetParent(root.transform, false);
        var child = new GameObject("inner");
        child.transform.SetParent(nested.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.AddComponent<BlueprintPlaceholder>();

        so.GenerateFromScene();

        // The inactive marker and the plain object drop out, leaving the first marker, the nested
        // one and its child, parents before children. The child's pose is relative to its own
        // parent: (0, 1, 0), not (3, 1, 0).
        Assert.Equal(3, so.BlueprintConfigs.Count);
        Assert.All(so.BlueprintConfigs, c => Assert.Equal(Placeholder.Placeholder1, c.Placeholder));
        Near(new Vector3(1, 0, 0), so.BlueprintConfigs[0].LocalPostion);
        Assert.Equal(30f, so.BlueprintConfigs[0].LocalRotation.Y, 3);
        Near(new Vector3(3, 0, 0), so.BlueprintConfigs[1].LocalPostion);
        Near(new Vector3(0, 1, 0), so.BlueprintConfigs[2].LocalPostion);
    }

    [Fact]
    public void The_asset_file_round_trips_and_names_its_problems()
    {
        using var t = new TestRuntime();
        // The JSON refers to a prefab by its registered name, so registration has to come before
        // Load.
        Templates.Register("blueprint-test-crate", () => Crate.Instantiate());
        string dir = Path.Combine(t.DataPath, "bp");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "Layout.json");
        File.WriteAllText(file, """
            { "PlaceHolderConfigs": [ { "Placeholder": "Placeholder1", "Prefab": "blueprint-test-crate" } ],
              "BlueprintConfigs": [ { "LocalPostion": [1, 2, 3], "LocalRotation": [0, 90, 0] }, { "Placeholder": "Placeholder1" } ] }
            """);
        var so = BlueprintAssets.Load(file);
        Assert.Equal(2, so.BlueprintConfigs.Count);
        Assert.Equal(new Vector3(1, 2, 3), so.BlueprintConfigs[0].LocalPostion);
        Assert.Equal(Vector3.Zero, so.BlueprintConfigs[1].LocalPostion);
        File.WriteAllText(file, BlueprintAssets.ToText(so));
        var again = BlueprintAssets.Load(file);
        // Comparing the two texts covers all that ToText writes without needing equality on the
        // asset's objects.
        Assert.Equal(BlueprintAssets.ToText(so), BlueprintAssets.ToText(again));

        foreach (var (text, field) in new[]
        {
            ("""{ "PlaceHolderConfigs": [ { "Prefab": "no-such-template" } ] }""", "PlaceHolderConfigs[0].Prefab"),
            ("""{ "BlueprintConfigs": [ { "Placeholder": "Placeholder9" } ] }""", "BlueprintConfigs[0].Placeholder"),
            ("""{ "BlueprintConfigs": [ { "LocalPostion": [1, 2] } ] }""", "BlueprintConfigs[0].LocalPostion"),
        })
        {
            // Each case breaks one field, and the expected path includes the list index, so a
            // reader of the error can find the entry.
            File.WriteAllText(file, text);
            var e = Assert.Throws<AssetException>(() => BlueprintAssets.Load(file));
            Assert.Equal(field, e.Field);
            Assert.Contains("Layout.json", e.Message);
        }
    }

    [Fact]
    public void The_shipped_demo_blueprint_builds()
    {
        using var t = new TestRuntime();
        SceneContent.RegisterTemplates();
        var so = BlueprintAssets.Load(BlueprintAssets.PathFor(BlueprintsScene.DEMO_BLUEPRINT));
        so.RecreateBlueprint();
        // Equal counts mean that no shipped entry was skipped for want of a template; the check
        // after it rules out an empty asset, where 0 would equal 0.
        Assert.Equal(so.BlueprintConfigs.Count, so.PlaceholderObjects.Count);
        Assert.NotEmpty(so.PlaceholderObjects);
    }
}
