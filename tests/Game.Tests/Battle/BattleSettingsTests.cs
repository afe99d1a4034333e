/*
 * Checks how battle settings are layered and whether the shipped numbers work in play. A level's
 * "Battle" block is laid over a shared battle.json, which is laid over BattleSettings.Default, and
 * a bad value must be reported by file and field. Those tests write small JSON files into a
 * temporary folder and load them through ConfigLoaders.LoadHCLevelConfig. The backpack test reads
 * the shipped assets instead and then plays one transfer in a PlayFixture, while the swing test
 * calls SwingFor with points whose angles are easy to work out.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Tests.Play;

namespace PaintArena.Game.Tests.Battle;

public class BattleSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random folder name keeps cases from
    /// reading each other's battle.json.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "paintarena-battle-tests", Guid.NewGuid().ToString("N"));

    public BattleSettingsTests() => Directory.CreateDirectory(m_Dir);
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    string Level(string battle)
    {
        // The file name is fixed, so a second call in the same test overwrites the first level:
        // load one before writing the next. Null leaves the "Battle" key out altogether.
        string path = Path.Combine(m_Dir, "Level01.json");
        File.WriteAllText(path, "{ \"Name\": \"Test\"" + (battle == null ? "" : ", \"Battle\": " + battle) + " }");
        return path;
    }

    [Fact]
    public void A_level_overrides_the_shared_values_it_names_and_keeps_the_others()
    {
        File.WriteAllText(Path.Combine(m_Dir, "battle.json"), """
            { // shared
              "GoalShare": 55, "RivalMoveSpeed": 4.5, "RivalAim": 0.25 }
            """);
        var plain = ConfigLoaders.LoadHCLevelConfig(Level(null), new GameConfig(), m_Dir).Battle;
        Assert.Equal((55, 4.5f, 0.25f), (plain.GoalShare, plain.RivalMoveSpeed, plain.RivalAim));
        Assert.Equal(BattleSettings.Default.PlayerMoveSpeed, plain.PlayerMoveSpeed); // not in the file: the default

        // GoalShare goes from 55 to 40 and RivalAim from 0.25 to 1, while RivalMoveSpeed is not
        // named here and must still come through from the shared file as 4.5.
        var own = ConfigLoaders.LoadHCLevelConfig(Level("""{ "GoalShare": 40, "RivalAim": 1 }"""), new GameConfig(), m_Dir).Battle;
        Assert.Equal((40, 4.5f, 1f), (own.GoalShare, own.RivalMoveSpeed, own.RivalAim));
        Assert.Equal(55, BattleSettingsAsset.ForFolder(m_Dir).GoalShare); // the shared values stay as read
    }

    /// <summary>
    /// The cases are a wrong type, a fraction for a whole-number field, and a block that is not an
    /// object. The last has no field to point at, so the block's own name is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "GoalShare": "most" }""", "Battle.GoalShare")]
    [InlineData("""{ "RivalCapacity": 2.5 }""", "Battle.RivalCapacity")]
    [InlineData("[1, 2]", "Battle")]
    public void A_bad_override_names_the_level_file_and_the_field(string battle, string field)
    {
        string path = Level(battle);
        var e = Assert.Throws<AssetException>(() => ConfigLoaders.LoadHCLevelConfig(path, new GameConfig(), m_Dir));
        Assert.Equal(path, e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void A_bad_shared_file_names_itself()
    {
        File.WriteAllText(Path.Combine(m_Dir, "battle.json"), """{ "SwingSpeed": true }""");
        var e = Assert.Throws<AssetException>(() => ConfigLoaders.LoadHCLevelConfig(Level(null), new GameConfig(), m_Dir));
        Assert.EndsWith("battle.json", e.File);
        // No "Battle." prefix here, because the value sits at the root of the shared file.
        Assert.Equal("SwingSpeed", e.Field);
    }

    /// <summary>The shipped levels, as the game loads them.</summary>
    static List<HCLevelConfig> ShippedLevels() => ControllerDefinition.Load(Path.Combine(Assets, ControllerDefinition.AssetPath)).LevelConfigs;

    static int MaxBackpackLevel()
    {
        var json = AssetJson.Load(Path.Combine(Assets, "config/UpgradeData.json"));
        foreach (var node in json.Array("UpgradeConfigs"))
            if (node is System.Text.Json.Nodes.JsonObject o && (string)o["Upgradable"] == nameof(Upgradable.STACK_SIZE)) return (int)o["MaxUpgradeLevel"];
        // Throwing keeps a missing entry from passing as level 0, which would make the capacity
        // check too easy.
        throw new InvalidOperationException("no backpack upgrade in UpgradeData.json");
    }

    [Fact]
    public void On_every_shipped_level_a_maxed_backpack_fits_into_the_cannon_in_one_visit()
    {
        int maxLevel = MaxBackpackLevel();
        var levels = ShippedLevels();
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            var b = level.Battle;
            Assert.True(b.MaxBackpack(maxLevel) <= b.CannonCapacityInBlobs,
                $"{level.name}: a backpack of {b.MaxBackpack(maxLevel)} does not fit a cannon of {b.CannonCapacityInBlobs} blobs");
        }

        // And in play: the largest backpack empties into the cannon in one visit.
        var shipped = levels[^1].Battle;
        using var play = new PlayFixture();
        play.Manager.UseBattleSettings(shipped);
        play.Build(PlayFixture.Picture("bbbbrrrr", "bbbbrrrr", "bbbbrrrr"));
        var player = play.Player;
        int backpack = shipped.MaxBackpack(maxLevel);
        player.StackingSystem.m_MaxAllowedItems = backpack;
        play.GiveBlobs(backpack, 0.1f);
        Assert.Equal(backpack, player.StackingSystem.GetStackSize());
        var station = play.PlayerStation;
        // A long gap between shots, so that firing does not eat into the blob count compared at
        // the end.
        station.m_Cannon.m_TimeBetweenShots = 100f;
        // The player walks in as a person does; the blobs flying off its back into the cannon do not
        // count as the player leaving.
        player.transform.position = station.m_ZoneTrigger.transform.position.WithY(0f);
        play.StepSeconds(backpack * CannonZone.TIME_FOR_TRANSFER + 1f);
        Assert.True(station.m_PlayerHasBeenStopppedOnce, "the station thinks the player left");
        Assert.True(player.StackingSystem.IsStackEmpty(), $"{player.StackingSystem.GetStackSize()} blobs left on the back");
        // The cannon counts converted units: 10 blobs at a rate of 3 would have to read 30.
        Assert.Equal(backpack * station.m_BlobToBulletConversionRate, station.m_NumberOfBlobsInCannon);
    }

    [Fact]
    public void A_cannon_swing_spans_the_arena_it_faces_and_no_more()
    {
        var b = new BattleSettings { MaxSwingDegrees = 60f, SwingCoverage = 1f };
        // A 4-unit-wide board 10 units ahead: +/- atan(2/10), about 11.3 degrees.
        var board = new[] { new Vector3(-2f, 0f, 10f), new Vector3(2f, 0f, 10f), new Vector3(0f, 0f, 12f) };
        var (centre, half) = b.SwingFor(Vector3.Zero, Quaternion.Identity, board);
        Assert.Equal(0f, centre, 3);
        Assert.Equal(MathF.Atan(0.2f) * 180f / MathF.PI, half, 3);
        // Off to one side, the swing turns to it; a point behind the cannon is out of reach.
        var side = new[] { new Vector3(5f, 0f, 5f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, -3f) };
        (centre, half) = b.SwingFor(Vector3.Zero, Quaternion.Identity, side);
        // (5, 5) and (10, 10) both lie at atan(1) = 45 degrees, so the centre is 45 and the
        // half-width 0. The point behind, at 180 degrees, would pull both away if it counted.
        Assert.Equal(45f, centre, 3);
        Assert.Equal(0f, half, 3);
        // With no points to span, the swing falls back to straight ahead and the full
        // MaxSwingDegrees.
        Assert.Equal((0f, 60f), b.SwingFor(Vector3.Zero, Quaternion.Identity, Array.Empty<Vector3>()));
    }
}
