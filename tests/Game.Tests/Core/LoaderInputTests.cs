/*
 * Runs each entry of Loaders against broken versions of the file it reads, in a private copy of
 * the shipped assets. The first theory writes generated or recorded damage over the file; the
 * second replaces it with a huge file, a folder, a looping link and a FIFO, then puts the good
 * bytes back. Both call SeedStores before reading the starting bytes, so the save and settings
 * files exist, and both judge every load through Expect. Path, runtime and store files belong to
 * one test instance, so the loads of a case must run one after another.
 */
using System.Text;
using CsCheck;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

/// <summary>
/// Every loader of stored or authored files, fed damaged copies of a real file: cut short, bytes
/// flipped, values of the wrong type, keys given twice, huge numbers and sizes, NULs, and paths
/// that are folders, FIFOs, loops or lead out of the assets folder. Only the loader's own clear
/// error may come out, with the file in its message and no raw NUL, and memory stays bounded.
/// </summary>
public class LoaderInputTests : IDisposable
{
    static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives every case its own folder
    /// and no case sees another's damage.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "paintarena-loaders", Guid.NewGuid().ToString("N"));
    readonly TestRuntime m_World;

    public LoaderInputTests()
    {
        // The copy comes first because File.Copy refuses to overwrite: a data file already written
        // by the runtime under the same name would make it throw.
        CopyTree(ShippedAssets, m_Root);
        m_World = new TestRuntime(dataPath: Path.Combine(m_Root, "data"));
        SceneContent.RegisterTemplates();
    }

    public void Dispose()
    {
        m_World.Dispose();
        // A temp folder that can't be removed must not turn a passed test into a failed one, so
        // these two errors are swallowed. The runtime is disposed first, as its data path lies
        // inside this folder.
        try { Directory.Delete(m_Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>A loader: the file it reads (relative to the copied assets folder), how to run it on that
    /// file, and the exception types that are its own clear errors.</summary>
    public sealed record Loader(string Name, string File, Action<string, string> Load, params Type[] Errors)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every property, so a test case is
        /// shown by its name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    static readonly Type AssetError = typeof(AssetException), DataError = typeof(InvalidDataException);

    /// <summary>
    /// To add a loader, give a File that exists after CopyTree and SeedStores, since both theories
    /// read its bytes first. An entry without error types, such as the two stores, may not throw at
    /// all. Loaders that take a folder get it from the path: arena settings climbs two levels, from
    /// levels/arena.json to the root.
    /// </summary>
    public static readonly Loader[] Loaders =
    {
        new("save file", "data/gameData.es3", (root, path) =>
        {
            using var rt = new Runtime(new RuntimeOptions { DataPath = Path.GetDirectoryName(path) });
            var file = rt.SaveFiles.Open(Path.GetFileName(path));
            // Opening the file may not touch every value, so each key is read as text, and then
            // one payload is read as its real type.
            foreach (var key in file.Keys) file.LoadText(key);
            file.Load(HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new HCController.Payload());
        }),
        new("stored settings", "data/settings.json", (root, path) =>
        {
            using var rt = new Runtime(new RuntimeOptions { DataPath = Path.GetDirectoryName(path) });
            // Every key is read both as a number and as text, so one of the two reads meets a
            // value of another kind. ToList fixes the key list before the reads start.
            foreach (var key in rt.Settings.Keys.ToList()) { rt.Settings.GetInt(key); rt.Settings.GetString(key); }
        }),
        new("level configuration", "levels/Level02.json", (root, path) =>
        {
            var config = ConfigLoaders.LoadHCLevelConfig(path, new GameConfig(), root);
            // The configuration is the damaged file here, not the picture, so a picture that
            // doesn't load only skips the level check and its failure is dropped.
            if (config.LevelImage != null && config.LevelImage.TryLoad(out _)) LevelCheck.BuildProblems(config.LevelImage, config.ColorSetup);
        }, AssetError),
        new("level picture", "levels/Level02.png", (root, path) =>
        {
            var picture = LevelPicture.FromFile(path, "levels/Level02.png");
            // TryLoad hands its failure back instead of throwing it; throwing it here lets Expect
            // check its type and message like any other.
            if (!picture.TryLoad(out var failure)) throw failure;
        }, typeof(LevelPictureException)),
        new("colour setup", "levels/Level02.colors.json", (root, path) => ColorSetupSO.Load(path, "levels/Level02.colors.json"), DataError),
        new("arena settings", "levels/arena.json", (root, path) => ArenaSettings.Load(Path.GetDirectoryName(Path.GetDirectoryName(path))), DataError),
        new("game configuration", "config/GameConfig.json", (root, path) => ConfigLoaders.LoadGameConfig(path), AssetError),
        new("level controller", "config/HCController.json", (root, path) => ControllerDefinition.Load(path, Path.Combine(root, "data")), AssetError),
        new("SDK root", "config/HalvoSDK.json", (root, path) => SdkRootDefinition.Load(path), AssetError),
        new("upgrades", "config/UpgradeData.json", (root, path) => UpgradeData.Load(path), AssetError),
        new("palette", "palettes/candy.json", (root, path) => PaletteAssets.LoadPalette(path, "candy"), DataError),
        new("palette index", "palettes/palettes.json", (root, path) => PaletteAssets.Load(Path.GetDirectoryName(path), Materials.Get), DataError),
        new("map", "config/maps/DemoMap.json", (root, path) => MapAssets.Load(path, root), AssetError),
        new("blueprint", "config/blueprints/DemoBlueprint.json", (root, path) => BlueprintAssets.Load(path), AssetError),
        new("shop catalogue", "config/shop/Inventory.json", (root, path) => ShopCatalogue.Load(path), AssetError),
    };

    public static TheoryData<Loader> AllLoaders()
    {
        var data = new TheoryData<Loader>();
        foreach (var l in Loaders) data.Add(l);
        return data;
    }

    /// <summary>Seeds the stores with what a few matches leave behind, so there is a real file to damage.</summary>
    void SeedStores()
    {
        // Both stores are written through the fixture's runtime, whose data path is the copied
        // data folder. Commit and Save have to come before the tests read the files back as bytes.
        var db = m_World.Runtime.SaveFiles.Open(DBManager.DB_FILE_NAME);
        db.Save(HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new HCController.Payload { CurrentLevelNumber = 7 });
        db.Save("ZONE_UNLOCK_UI_KEY_3_1", 250);
        db.Commit();
        m_World.Runtime.Settings.SetInt(CurrencyManager.KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + "Coin", 420);
        m_World.Runtime.Settings.SetString("KEY_INVENTORY_BOUGHT", "Item1:Item3");
        m_World.Runtime.Settings.Save();
    }

    /// <summary>Runs the loader on the damaged bytes; anything but its own error, or a message that
    /// hides the file or carries a NUL, or a large allocation, fails.</summary>
    void Expect(Loader loader, string path, string what)
    {
        // Counts managed bytes allocated by this thread only, including those already collected,
        // so the load must run on the thread that calls Expect.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            loader.Load(m_Root, path);
        }
        catch (Exception e) when (loader.Errors.Contains(e.GetType()))
        {
            // Reached only when the exception's exact type is listed in Errors; a subclass of a
            // listed type falls through to the next catch and fails.
            Assert.False(e.Message.Contains('\0'), $"{loader.Name}, {what}: a raw NUL in '{e.Message}'");
            string name = Path.GetFileName(path);
            // The name without its extension is enough: for Level02.colors.json, a message holding
            // "Level02.colors" passes.
            Assert.True(e.Message.Contains(name) || e.Message.Contains(Path.GetFileNameWithoutExtension(name)),
                $"{loader.Name}, {what}: the message does not name the file: {e.Message}");
        }
        catch (Exception e)
        {
            Assert.Fail($"{loader.Name}, {what}: {e.GetType().Name} escaped: {e.Message}");
        }
        finally
        {
            // The store loaders create and dispose a Runtime of their own, so the fixture's
            // runtime is made current again after every load, failed or not.
            m_World.Runtime.MakeCurrent();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 64L << 20 is 67,108,864 bytes, and the shift by 20 in the message turns bytes back into
        // MB.
        Assert.True(allocated < 64L << 20, $"{loader.Name}, {what}: {allocated >> 20} MB allocated");
    }

    /// <summary>
    /// Tokens put into or over parts of a file. The two long integers lie one step outside the int
    /// range, 1e999 is beyond the largest double, and NUL appears both as a JSON escape and as a
    /// raw character. The tokens ending in a comma are whole pairs, meant to land before another
    /// key.
    /// </summary>
    static readonly string[] s_Inserts =
    {
        "null", "true", "\"\\u0000\"", "1e999", "-2147483649", "2147483648", "{", "]", "[]", "{}", "\"x\"", "-1", "0",
        "\"Name\":5,", "\"a\":1,\"a\":2,", "\u0000", "\"../../../../etc/passwd\"", "\"/etc/passwd\"", "1.5", "\"#GGHHII\"",
    };

    /// <summary>One damage to a file: cut, flip, insert a token, or swap a value for another kind of value.</summary>
    static readonly Gen<Func<byte[], byte[]>> s_Damage = Gen.OneOf(
        Gen.Double[0, 1].Select(f => (Func<byte[], byte[]>)(b => b[..(int)(b.Length * f)])),
        Gen.Select(Gen.Double[0, 1], Gen.Byte[1, 255], (f, x) => (Func<byte[], byte[]>)(b =>
        {
            // An empty array has no byte to flip; the index below would come out as -1.
            if (b.Length == 0) return b;
            var c = (byte[])b.Clone();
            // x is never 0, so the XOR always changes the byte. Min keeps the index on the last
            // byte if f reaches 1.
            c[Math.Min(c.Length - 1, (int)(c.Length * f))] ^= x;
            return c;
        })),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, s_Inserts.Length - 1], (f, i) => (Func<byte[], byte[]>)(b =>
        {
            int at = (int)(b.Length * f);
            return [.. b[..at], .. Encoding.UTF8.GetBytes(s_Inserts[i]), .. b[at..]];
        })),
        Gen.Select(Gen.Int[0, 1000], Gen.Int[0, s_Inserts.Length - 1], (n, i) => (Func<byte[], byte[]>)(b => SwapValue(b, n, s_Inserts[i]))),
        Gen.Int[0, 1000].Select(n => (Func<byte[], byte[]>)(b => DuplicateKey(b, n))));

    /// <summary>Replaces the value after the n-th ':' (up to the next ',' or '}') by <paramref name="value"/>.</summary>
    static byte[] SwapValue(byte[] bytes, int n, string value)
    {
        // Bytes that aren't valid UTF-8, as in a picture, come back as replacement characters, so
        // there the damage spreads beyond the swapped value.
        string text = Encoding.UTF8.GetString(bytes);
        var colons = Colons(text);
        if (colons.Count == 0) return bytes;
        // For {"a":1,"b":2} and n = 3, the colons are at 4 and 10; 3 % 2 picks the one at 10, the
        // value runs from 11 to 12, and "null" gives {"a":1,"b":null}. A line break ends the value
        // too, and without any end mark it runs to the end of the text.
        int start = colons[n % colons.Count] + 1;
        int end = text.IndexOfAny(new[] { ',', '}', '\n' }, start);
        if (end < 0) end = text.Length;
        return Encoding.UTF8.GetBytes(text[..start] + value + text[end..]);
    }

    /// <summary>
    /// Finds every colon, also those inside strings, so the callers may cut in the middle of a text
    /// value.
    /// </summary>
    static List<int> Colons(string text) => Enumerable.Range(0, text.Length).Where(i => text[i] == ':').ToList();

    /// <summary>Writes the n-th "key": value pair twice.</summary>
    static byte[] DuplicateKey(byte[] bytes, int n)
    {
        string text = Encoding.UTF8.GetString(bytes);
        var colons = Colons(text);
        if (colons.Count == 0) return bytes;
        int colon = colons[n % colons.Count];
        // The inner search finds the key's closing quote and the outer one its opening quote. For
        // {"a":1,"b":2} and the colon at 10 these are 9 and 7, so the pair "b":2 is written twice:
        // {"a":1,"b":2,"b":2}. Max keeps the start index valid when no quote comes before the
        // colon.
        int keyStart = text.LastIndexOf('"', Math.Max(0, text.LastIndexOf('"', colon) - 1));
        int end = text.IndexOfAny(new[] { ',', '}', '\n' }, colon);
        if (keyStart < 0 || end < 0) return bytes;
        string pair = text[keyStart..end];
        return Encoding.UTF8.GetBytes(text[..keyStart] + pair + "," + text[keyStart..]);
    }

    /// <summary>Damaged files the generator once found (base64), replayed on every run.</summary>
    static readonly (string Loader, string What, string Bytes)[] s_Found =
    {
        ("level picture", "an IDAT chunk declaring 300 MB in a 148-byte file",
            "iVBORw0KGgoAAAANSUhEUgAAABAAAAAQCAYAAAAf8/9hEgAAW0lEQVR42mNgoCX436X9/3/8hv+ka0LGQANghhA0DEMzmgF4DQEpxmoYFgMwDIEpxmcANozV6dgMxGsAVn+jG4jPFYQMwKcZb4Dq9/xHwSSlB3TNMDxqAI0MAABUuFBFVvec6gAAAABJRU5ErkJggg=="),
        ("level picture", "a zlib header asking for a preset dictionary",
            "iVBORw0KGgoAAAANSUhEUgAAABAAAAAQCAYAAAAf8/9hAAAAW0lEQVR4+WNgoCX436X9/3/8hv+ka0LGQANghhA0DEMzmgF4DQEpxmoYFgMwDIEpxmcANozV6dgMxGsAVn+jG4jPFYQMwKcZb4Dq9/xHwSSlB3TNMDxqAI0MAABUuFBFVvec6gAAAABJRU5ErkJggg=="),
    };

    [Theory]
    [MemberData(nameof(AllLoaders))]
    public void Damaged_files_give_only_the_loaders_own_clear_error(Loader loader)
    {
        SeedStores();
        string path = Path.Combine(m_Root, loader.File);
        var original = File.ReadAllBytes(path);
        // Entries are matched by loader name, so renaming a loader means renaming it in s_Found as
        // well; an unmatched entry is never replayed.
        foreach (var found in s_Found.Where(f => f.Loader == loader.Name))
        {
            File.WriteAllBytes(path, Convert.FromBase64String(found.Bytes));
            Expect(loader, path, found.What);
        }
        // The damaged bytes are the sample, so a failure prints them (base64) with its seed.
        s_Damage.Select(damage => damage(original)).Sample(bytes =>
        {
            // Each sample is made from the untouched bytes and overwrites the whole file, so
            // damage doesn't pile up. All samples share this one path and runtime, hence the
            // single thread.
            File.WriteAllBytes(path, bytes);
            Expect(loader, path, "damaged copy");
        }, iter: Math.Max(150, Check.Iter), threads: 1, print: Convert.ToBase64String);
    }

    [Theory]
    [MemberData(nameof(AllLoaders))]
    public void Files_that_are_no_files_give_only_the_loaders_own_clear_error(Loader loader)
    {
        SeedStores();
        string path = Path.Combine(m_Root, loader.File);
        var original = File.ReadAllBytes(path);

        // Far larger than any asset or store: refused by its size, not read.
        using (var fs = File.Create(path)) fs.SetLength(300L << 20);
        // SetLength gives the file 314,572,800 bytes without writing content; reading it whole
        // into managed memory would break the 64 MB limit in Expect.
        Expect(loader, path, "a huge file");

        File.Delete(path);
        Directory.CreateDirectory(path);
        Expect(loader, path, "a folder in its place");
        Directory.Delete(path);

        if (OperatingSystem.IsLinux())
        {
            File.CreateSymbolicLink(path, path);
            Expect(loader, path, "a link to itself");
            File.Delete(path);

            // Opening a FIFO for reading normally blocks until a writer opens it, and none ever
            // does here, so the load runs in a task that can be timed out.
            System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
            var load = Task.Run(() =>
            {
                // The load and its allocation count happen on a pool thread, so the runtime is
                // made current from there before the load.
                m_World.Runtime.MakeCurrent();
                Expect(loader, path, "a FIFO");
            });
            // Wait returns false after ten seconds, which means the loader is stuck; a failed
            // check inside the task is thrown from Wait itself.
            Assert.True(load.Wait(TimeSpan.FromSeconds(10)), $"{loader.Name}: reading a FIFO hangs");
            load.GetAwaiter().GetResult();
            File.Delete(path);
        }

        File.WriteAllBytes(path, original);
        Expect(loader, path, "the shipped file");
    }
}
