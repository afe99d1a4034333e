using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// What each scene holds. Every scene has one builder, which lists its parts in order; a module
/// initializer in the scene's own file maps the scene's name to it. The boot builds every scene's
/// framework objects (SDK root, then the level-flow controller) before the builder runs.
/// </summary>
public static class SceneContent
{
    public const string Splash = "Splash";
    public const string Battle = "ArtScene2";
    public const string Shop = "ShopScene";

    /// <summary>The play modules' demo scenes, after the shop in the build list, in this order.</summary>
    public static readonly IReadOnlyList<string> DemoScenes = new[]
    {
        RenderScenes.Check, RenderScenes.Bench, DrawingBoardScene.Name, MotionScene.Name, RunnerScene.Name,
        ForwardStackScene.Name, BlueprintsScene.Name, TileMapScene.Name, IdleArcadeScene.Name, InteractionScene.Name,
    };

    static readonly Dictionary<string, Action> s_Builders = new(StringComparer.Ordinal);

    /// <summary>Gives <paramref name="scene"/> its builder; a scene has one.</summary>
    public static void Add(string scene, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (s_Builders)
        {
            if (!s_Builders.TryAdd(scene, build))
                throw new InvalidOperationException($"Scene '{scene}' already has a builder; list the new part in it.");
        }
    }

    public static bool HasBuilder(string scene)
    {
        lock (s_Builders) return s_Builders.ContainsKey(scene);
    }

    /// <summary>Runs the builder of <paramref name="scene"/>, if it has one; a failure is logged.</summary>
    public static void BuildContents(string scene)
    {
        Action build;
        lock (s_Builders)
            if (!s_Builders.TryGetValue(scene, out build)) return;
        Part(scene, scene, build);
    }

    /// <summary>One part of a scene's builder. A part that throws is logged and the builder goes on
    /// with the next, so a broken piece does not take the scene with it.</summary>
    public static void Part(string scene, string name, Action build)
    {
        try { build(); }
        catch (Exception ex)
        {
            Log.Error($"Scene '{scene}': building '{name}' failed: {ex.Message}");
            Log.Exception(ex);
        }
    }

    static readonly object s_RegisterLock = new();
    static bool s_TemplatesRegistered;

    /// <summary>Registers the game's templates once per process, before any asset is read (assets
    /// name templates). A second caller (another runtime on another thread) waits until they have
    /// all been registered instead of going on without them.</summary>
    internal static void RegisterTemplates()
    {
        lock (s_RegisterLock)
        {
            if (s_TemplatesRegistered) return;
            _ = BattleTemplates.Voxel;
            _ = BattleTemplates.VoxelGroup;
            CharacterTemplates.RegisterTemplates();
            ItemTemplates.RegisterTemplates();
            StationTemplates.RegisterTemplates();
            BattleLevelObjects.RegisterTemplates();
            BlueprintsScene.RegisterTemplates();
            ForwardStackScene.RegisterTemplates();
            IdleArcadeTipCorner.RegisterTemplates();
            RunnerScene.RegisterTemplates();
            MapTemplates.RegisterTemplates();
            IdleZoneTemplates.RegisterTemplates();
            s_TemplatesRegistered = true;
        }
    }
}
