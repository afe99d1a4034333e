using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

/// <summary>
/// An SDK root with the managers play needs (store, settings, haptics, pools with the bullet pool),
/// a paint-battle stage, and helpers to build small arenas, characters and stations.
/// </summary>
sealed class PlayFixture : IDisposable
{
    public readonly TestRuntime Test = new(seed: 5);
    public readonly HalvoSDK Sdk;
    public readonly GlobalPoolManager Pools;
    public readonly GameManager Manager;
    public Runtime Runtime => Test.Runtime;

    public static Color Blue => Battle.BattleFixture.Blue;
    public static Color Red => Battle.BattleFixture.Red;

    /// <summary>Registers the templates and puts the player and station templates in this runtime's battle slots.</summary>
    public static void InstallBattleTemplates()
    {
        SceneContent.RegisterTemplates();
        BattleTemplates.Player = CharacterTemplates.Player;
        BattleTemplates.PlayerStation = StationTemplates.PlayerStation;
        BattleTemplates.RivalStation = StationTemplates.RivalStation;
    }

    public PlayFixture(int goal = 60, int aiCapacity = 3)
    {
        InstallBattleTemplates();
        var rt = Test.Runtime;
        rt.BeginBuild();
        try
        {
            Sdk = SdkRootScene.Build(SdkRootDefinition.Of(typeof(DBManager), typeof(SettingsManager), typeof(HapticManager), typeof(GlobalPoolManager)));
            Sdk.GetComponentInChildren<PoolSet>().AddPool(ItemTemplates.BULLET_POOL, ItemTemplates.Bullet, 4);
            Manager = BattleStage.Create(new ArenaSettings { Offset = 1f, PercentRequiredForCompletion = goal, AIStackCapacity = aiCapacity });
        }
        finally
        {
            rt.EndBuild();
        }
        Pools = Sdk.GetManager<GlobalPoolManager>();
    }

    public void Step(int frames = 1) => Test.Step(frames);
    public void StepSeconds(float seconds) => Test.Runtime.RunFor(seconds);

    /// <summary>Rows top first; '.' transparent, 'b' blue, 'r' red, 'y' yellow.</summary>
    public static LevelPicture Picture(params string[] rowsTopFirst) => Battle.BattleFixture.Picture(rowsTopFirst);

    public static ColorSetupSO Setup(int entries) => new()
    {
        ColorConfigs = Enumerable.Range(0, entries).Select(i => new ColorSetupSO.ColorConfig
        {
            HumanColor = new Color(0.1f * i, 0.5f, 0.5f),
            BulletColor = new Color(0.5f, 0.1f * i, 0.5f),
        }).ToArray(),
    };

    /// <summary>Builds the arena (player, stations, rivals) and steps one frame.</summary>
    public void Build(LevelPicture picture)
    {
        Manager.InitialiseLevel(picture, Setup(5));
        Step();
    }

    public IdleArcadePlayer Player => Manager.IdleArcadePlayerController;
    public CannonZone PlayerStation => EngineObject.FindObjectOfType<CannonZone>();
    public AICannonZone[] RivalStations => EngineObject.FindObjectsOfType<AICannonZone>();

    /// <summary>Puts <paramref name="n"/> blobs on the player's back and waits until they have landed.</summary>
    public void GiveBlobs(int n, float spacing = 1f)
    {
        for (int i = 0; i < n; i++) Player.AddToStack(BlobAt(Player.transform.position + new Vector3(i * spacing, 0, 1)));
        StepSeconds(0.4f);
    }

    /// <summary>A blob lying at a point, available for pickup.</summary>
    public Blob BlobAt(Vector3 position) => ItemTemplates.Blob.Instantiate(position, Quaternion.Identity).GetComponent<Blob>();

    public void Dispose() => Test.Dispose();
}
