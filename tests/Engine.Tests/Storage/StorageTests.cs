/*
 * Tests the two stores in the data folder, the keyed save files and the settings behind
 * PlayerPrefs, on real files in the folder of a TestRuntime. Most tests save values or plant a
 * file, then check the values read back, the bytes on disk and the warnings captured from the log.
 * A restart is imitated by TestRuntimeAt, a second runtime over the same folder. Files are planted
 * before the store is first touched, since that is when they are read. The lock on the data folder
 * is tested here too.
 */
using System.Text;

namespace PaintArena.Engine.Tests.Storage;

/// <summary>
/// The numbers leave gaps on purpose of the test data: Open is 7 but third in order, so storing the
/// position instead of the value would be noticed.
/// </summary>
public enum ZoneState { Hidden = 0, Revealed = 3, Open = 7 }

/// <summary>
/// Combines the shapes a record may take: a plain number, enumerations as dictionary value and as
/// dictionary key, a list and a nested object.
/// </summary>
public class Progress
{
    public int level;
    public Dictionary<string, ZoneState> zones = new();
    public Dictionary<ZoneState, int> counts = new();
    public List<string> owned = new();
    public Nested nested = new();

    public class Nested
    {
        public float share;
        public ZoneState state;
    }
}

public class StorageTests : IDisposable
{
    /// <summary>
    /// A fresh runtime for each test case, as xUnit creates the class anew each time.
    /// </summary>
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    string PathOf(string name) => Path.Combine(m_World.DataPath, name);

    /// <summary>
    /// The values reappear literally in the expected text of the format test, so a change here has
    /// to be made there as well.
    /// </summary>
    static Progress Sample() => new()
    {
        level = 11,
        zones = { ["ZONE_1_1"] = ZoneState.Open, ["ZONE_2_1"] = ZoneState.Revealed },
        counts = { [ZoneState.Open] = 2 },
        owned = { "Item1", "Item3" },
        nested = new Progress.Nested { share = 0.25f, state = ZoneState.Revealed },
    };

    [Fact]
    public void RecordsRoundTripThroughTheDiskWithEnumerationsStoredByValue()
    {
        var file = m_World.Runtime.SaveFiles.Open("gameData.es3");
        file.Save("progress", Sample());
        file.Save("coins", 42);
        // The file is read directly below, so the saved values have to be on disk by now.
        file.Commit();

        string text = File.ReadAllText(PathOf("gameData.es3"));
        Assert.Contains("\"ZONE_1_1\":7", text);
        // Holds only as long as no key or value in the sample contains this word. The search is
        // case-sensitive, which is why the key "progress" does not trip the next check.
        Assert.DoesNotContain("Open", text);
        Assert.DoesNotContain("Progress", text); // no type names

        // Reading through a second runtime makes sure that the values come from the disk and not
        // from the memory of the first.
        using var second = new TestRuntimeAt(m_World.DataPath);
        var back = second.Runtime.SaveFiles.Open("gameData.es3").Load("progress", new Progress());
        Assert.Equal(11, back.level);
        Assert.Equal(ZoneState.Open, back.zones["ZONE_1_1"]);
        Assert.Equal(ZoneState.Revealed, back.zones["ZONE_2_1"]);
        Assert.Equal(2, back.counts[ZoneState.Open]);
        Assert.Equal(new[] { "Item1", "Item3" }, back.owned);
        Assert.Equal(0.25f, back.nested.share);
        Assert.Equal(ZoneState.Revealed, back.nested.state);
        Assert.Equal(42, second.Runtime.SaveFiles.Open("gameData.es3").Load("coins", 0));
        // A key that was never saved gives back the fallback passed in.
        Assert.Equal(-1, second.Runtime.SaveFiles.Open("gameData.es3").Load("missing", -1));
    }

    [Fact]
    public void ForgettingAStoreRemovesItsFileUnreadAndRefusesAFolderInItsPlace()
    {
        // Kept in a variable so that the test can ask the same store object again after its file
        // has been forgotten.
        var open = m_World.Runtime.SaveFiles.Open("gameData.es3");
        open.Save("coins", 42);
        open.Commit();
        // Planted and never opened here: opening it would move the damaged file aside and leave a
        // copy behind.
        File.WriteAllText(PathOf("SaveFile.es3"), "{ damaged");
        m_World.Runtime.Settings.SetInt("coins", 5);
        m_World.Runtime.Settings.Save();

        m_World.Runtime.SaveFiles.Forget("gameData.es3");
        m_World.Runtime.SaveFiles.Forget("SaveFile.es3");
        // Forgetting a store that has no file must pass without an exception.
        m_World.Runtime.SaveFiles.Forget("never-written.es3");
        m_World.Runtime.Settings.Forget();

        Assert.Equal(-1, open.Load("coins", -1));
        Assert.False(m_World.Runtime.Settings.HasKey("coins"));
        // The damaged file is gone, not set aside as a bad read would leave it.
        Assert.DoesNotContain(Directory.GetFiles(m_World.DataPath), f => !f.EndsWith(".log", StringComparison.Ordinal));
        using (var next = new TestRuntimeAt(m_World.DataPath))
            Assert.Equal(-1, next.Runtime.SaveFiles.Open("gameData.es3").Load("coins", -1));

        Directory.CreateDirectory(PathOf("held.es3"));
        // The name is taken by a folder, so there is no file to remove and the call must say so.
        // ThrowsAny also accepts exceptions derived from IOException.
        Assert.ThrowsAny<IOException>(() => m_World.Runtime.SaveFiles.Forget("held.es3"));
    }

    [Fact]
    public void FilesAreWrittenInTheirEstablishedFormat()
    {
        // Byte for byte what earlier versions wrote, so files go on loading both ways.
        var file = m_World.Runtime.SaveFiles.Open("gameData.es3");
        file.Save("progress", Sample());
        // JSON has no number for NaN, so it is expected as the text "NaN". The next value shows
        // that letters beyond ASCII and angle brackets are written as escapes.
        file.Save("ratio", float.NaN);
        file.Save("name", "Zo\u00eb <1>");
        file.Commit();
        Assert.Equal(
            """{"version":1,"entries":{"progress":{"level":11,"zones":{"ZONE_1_1":7,"ZONE_2_1":3},"counts":{"7":2},"owned":["Item1","Item3"],"nested":{"share":0.25,"state":3}},"ratio":"NaN","name":"Zo\u00EB \u003C1\u003E"}}""",
            File.ReadAllText(PathOf("gameData.es3")));

        // Set in the order b, a, c but expected as a, b, c: the settings file is sorted by key,
        // whereas the entries of the save file above stand in the order they were saved.
        PlayerPrefs.SetInt("b", 3);
        PlayerPrefs.SetFloat("a", 0.1f);
        PlayerPrefs.SetString("c", "x\"y");
        PlayerPrefs.Save();
        Assert.Equal("{\n  \"a\": 0.1,\n  \"b\": 3,\n  \"c\": \"x\\u0022y\"\n}", File.ReadAllText(PathOf("settings.json")));
    }

    [Fact]
    public void KeysCanBeListedAndDeleted()
    {
        var file = m_World.Runtime.SaveFiles.Open("a.es3");
        file.Save("x", 1);
        file.Save("y", 2);
        // Sorted first, so the test makes no demand on the order of Keys.
        Assert.Equal(new[] { "x", "y" }, file.Keys.OrderBy(k => k));
        file.DeleteKey("x");
        Assert.False(file.HasKey("x"));
        file.DeleteAll();
        Assert.Empty(file.Keys);
    }

    [Fact]
    public void AnInterruptedWriteLeavesThePreviousFileIntact()
    {
        var file = m_World.Runtime.SaveFiles.Open("gameData.es3");
        file.Save("coins", 1);
        file.Commit();
        string before = File.ReadAllText(PathOf("gameData.es3"));

        file.Save("coins", 2);
        // The hook is static and would reach stores of tests running at the same time, so it
        // answers only for paths in this test's own folder and is reset in the finally block.
        AtomicFile.s_CrashBeforeRename = p => p.StartsWith(m_World.DataPath);
        try
        {
            // Commit lets the failure out as an exception, in contrast to TryCommit, which returns
            // false.
            Assert.Throws<IOException>(file.Commit);
        }
        finally
        {
            AtomicFile.s_CrashBeforeRename = null;
        }
        Assert.Equal(before, File.ReadAllText(PathOf("gameData.es3")));
        using var second = new TestRuntimeAt(m_World.DataPath);
        // The interrupted write carried a 2; a restart must still find the 1 committed before it.
        Assert.Equal(1, second.Runtime.SaveFiles.Open("gameData.es3").Load("coins", 0));
    }

    /// <summary>
    /// Pairs a file name with content that must be rejected as a whole: text that is no JSON, JSON
    /// with the wrong outer shape, a truncated object, and keys given twice at different depths.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "gameData.es3", Encoding.UTF8.GetBytes("\u0001\u0002 this is not json") },
        { "gameData.es3", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "settings.json", Encoding.UTF8.GetBytes("{ truncated") },
        // A key given twice: which one is right cannot be told, and the parser's own error must not escape.
        { "gameData.es3", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"DEFAULT_HC_CONTROLLER_PAYLOAD_KEY\":{\"CurrentLevelNumber\":4},\"DEFAULT_HC_CONTROLLER_PAYLOAD_KEY\":null}}") },
        { "SaveFile.es3", Encoding.UTF8.GetBytes("{\"version\":1,\"version\":2,\"entries\":{}}") },
        { "settings.json", Encoding.UTF8.GetBytes("{\"KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_Coin\":5,\"KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_Coin\":900}") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsKeptAsideWithAWarningAndTheStoreStartsEmpty(string name, byte[] garbage)
    {
        // The folder may not exist yet, as no store has written to it.
        Directory.CreateDirectory(m_World.DataPath);
        File.WriteAllBytes(PathOf(name), garbage);
        using var log = Log.Capture();

        // Asking for the keys is what makes the store read its file, so the log capture has to be
        // in place before this. The name decides which of the two stores is asked.
        bool empty = name == "settings.json"
            ? m_World.Runtime.Settings.Keys.Count == 0
            : m_World.Runtime.SaveFiles.Open(name).Keys.Count == 0;

        Assert.True(empty);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(PathOf(name), warning);
        var aside = Directory.GetFiles(m_World.DataPath, name + ".broken-*");
        // The copy kept aside must match byte for byte, so that nothing is lost for a later
        // rescue.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(aside)));
        // The file is moved, not copied, which leaves its name free for the next save.
        Assert.False(File.Exists(PathOf(name)));
    }

    [Fact]
    public void AnOddValueInTheSettingsCostsOnlyItsOwnKey()
    {
        Directory.CreateDirectory(m_World.DataPath);
        // A BOM from an editor, then values of every odd kind around the ones that matter.
        File.WriteAllBytes(PathOf("settings.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(
            "{\"KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_Coin\": \"1234\", \"flag\": true, \"gone\": null, \"obj\": {\"a\": 1}, " +
            "\"list\": [1], \"KEY_INVENTORY_BOUGHT\": \"Item1:Item2\", \"big\": 1e12, \"low\": -1e12, \"KEY_\\u0000NUL\": false}")]);
        using var log = Log.Capture();

        Assert.Equal(1234, PlayerPrefs.GetInt("KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_Coin")); // a count written as text is read
        Assert.Equal("Item1:Item2", PlayerPrefs.GetString("KEY_INVENTORY_BOUGHT"));
        // 1e12 is far beyond the range of an int and is held at the largest value; -1e12 ends at
        // the smallest in the same way.
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("big"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("low"));
        // Booleans, null, objects and lists are not kept as settings. Each one is dropped with a
        // warning that names its key.
        foreach (var dropped in new[] { "flag", "gone", "obj", "list" })
        {
            Assert.False(PlayerPrefs.HasKey(dropped));
            Assert.Single(log.Warnings, w => w.Contains($"key '{dropped}'"));
        }
        // The key contains a NUL character. The log must show it as an escape, never as the raw
        // character, which the next check confirms.
        Assert.Contains(log.Warnings, w => w.Contains("KEY_\\u0000NUL"));
        Assert.DoesNotContain(log.Warnings, w => w.Contains('\0'));
        // Odd values do not make the whole file broken, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(m_World.DataPath, "settings.json.broken-*"));
    }

    [Fact]
    public void AStoredNullReadsAsTheDefault()
    {
        Directory.CreateDirectory(m_World.DataPath);
        File.WriteAllText(PathOf("gameData.es3"), "{\"version\":1,\"entries\":{\"progress\":null,\"coins\":null}}");
        var file = m_World.Runtime.SaveFiles.Open("gameData.es3");
        // The key exists but holds null, so the result is the fallback object, recognised by its
        // level of 11; a new Progress would have 0.
        Assert.Equal(11, file.Load("progress", Sample()).level);
        Assert.Equal(-1, file.Load("coins", -1));
    }

    [Fact]
    public void AWriteTheFolderRefusesIsReportedOnceAndTheGamePlaysOn()
    {
        // A folder where the file should be: the rename over it fails, as on a read-only or full disk.
        Directory.CreateDirectory(PathOf("gameData.es3"));
        Directory.CreateDirectory(PathOf("settings.json"));
        using var log = Log.Capture();
        var file = m_World.Runtime.SaveFiles.Open("gameData.es3");
        file.Save("coins", 3);
        Assert.False(file.TryCommit());
        // The second failure is deliberate: it must return false again without adding another
        // warning.
        Assert.False(file.TryCommit());
        PlayerPrefs.SetInt("coins", 3);
        PlayerPrefs.Save();
        m_World.Runtime.SaveFiles.Default.Save("Dummy", "Dummy"); // written at once: must not throw either
        // Quitting is the last occasion to write. After it, the save file, the settings and the
        // default store have all failed, yet a single warning is expected for all of them.
        m_World.Runtime.NotifyQuit();

        // Values stay readable from memory although nothing reached the disk.
        Assert.Equal(3, file.Load("coins", 0));
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("progress will not be saved", warning);
        Assert.Contains(m_World.DataPath, warning);
        Assert.True(m_World.Runtime.StorageFailed);
        // Failed writes must not leave their temporary files behind.
        Assert.Empty(Directory.GetFiles(m_World.DataPath, "*.tmp"));
    }

    [Fact]
    public void ADataFolderThatCannotBeLockedIsSaidSoAndTheGamePlaysOn()
    {
        // A folder under the name of the lock file makes locking impossible. Acquire must then
        // warn and carry on, not throw.
        Directory.CreateDirectory(PathOf(DataFolderLock.FileName));
        using var log = Log.Capture();
        using (DataFolderLock.Acquire(m_World.DataPath)) { }
        Assert.Contains(m_World.DataPath, Assert.Single(log.Warnings));

        Directory.Delete(PathOf(DataFolderLock.FileName));
        // With the obstacle gone the lock is really held, and a second attempt must be refused
        // even from the same process.
        using var held = DataFolderLock.Acquire(m_World.DataPath);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(m_World.DataPath));
        // Still the one warning from the first attempt: neither the successful lock nor the
        // refusal adds to the log.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void AFileOverTheSizeLimitIsKeptAsideUnread()
    {
        Directory.CreateDirectory(m_World.DataPath);
        // One byte over the limit, set by length alone without writing content. The stream has to
        // be closed before the store opens the file.
        using (var fs = File.Create(PathOf("gameData.es3"))) fs.SetLength(AtomicFile.MaxReadBytes + 1);
        using var log = Log.Capture();
        Assert.Empty(m_World.Runtime.SaveFiles.Open("gameData.es3").Keys);
        Assert.Contains("larger than", Assert.Single(log.Warnings));
        Assert.Single(Directory.GetFiles(m_World.DataPath, "gameData.es3.broken-*"));
    }

    [Fact]
    public void StoredSettingsKeepTypesAndSurviveARestart()
    {
        PlayerPrefs.SetInt("KEY_COINS", 120);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetString("KEY_INVENTORY_BOUGHT", "Item1:Item2");
        PlayerPrefs.Save();

        using var second = new TestRuntimeAt(m_World.DataPath);
        Assert.Equal(120, PlayerPrefs.GetInt("KEY_COINS"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        // The fallback differs from the stored text, so getting it back would reveal a lost value.
        Assert.Equal("Item1:Item2", PlayerPrefs.GetString("KEY_INVENTORY_BOUGHT", "Item1"));
        Assert.Equal(-1, PlayerPrefs.GetInt("KEY_CONVERTED_ON_SHOP_ONCE", -1));
        // The key was saved as an int, so reading it as a string gives the fallback and not "120".
        Assert.Equal("fallback", PlayerPrefs.GetString("KEY_COINS", "fallback")); // a key keeps one type
        PlayerPrefs.DeleteKey("KEY_COINS");
        Assert.False(PlayerPrefs.HasKey("KEY_COINS"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("volume"));
    }

    /// <summary>
    /// A step to the parent folder, an absolute path, a subfolder and an empty name. Assert.Throws
    /// wants exactly ArgumentException, so a derived type would fail the test.
    /// </summary>
    [Theory]
    [InlineData("../escape.es3")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/dir.es3")]
    [InlineData("")]
    public void SaveFileNamesCannotLeaveTheDataFolder(string name)
        => Assert.Throws<ArgumentException>(() => m_World.Runtime.SaveFiles.Open(name));

    /// <summary>A second runtime over the same data folder, as after a restart.</summary>
    sealed class TestRuntimeAt : IDisposable
    {
        public Runtime Runtime { get; }
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the current runtime
        /// before the new one is created.
        /// </summary>
        readonly Runtime m_Previous = Engine.Runtime.Current;
        public TestRuntimeAt(string dataPath) => Runtime = new Runtime(new RuntimeOptions { DataPath = dataPath });
        /// <summary>
        /// Puts the earlier runtime back in charge once the second is disposed, so that the rest of
        /// the test and its clean-up work on the right one. With no earlier runtime nothing is
        /// restored.
        /// </summary>
        public void Dispose()
        {
            Runtime.Dispose();
            m_Previous?.MakeCurrent();
        }
    }
}
