using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>What the host tells the game at start-up.</summary>
public sealed class BootOptions
{
    public bool Headless;
    public bool Autoplay;
    public int? Levels;
    public int? Level;
    public string Scene;
    public bool Reset;
    public bool NoAds;
}

/// <summary>Registers the game's templates and build list and loads the first scene.</summary>
public static class GameBoot
{
    public static void Start(Runtime runtime, BootOptions options)
    {
        runtime.MakeCurrent();
        runtime.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Placeholder", 0, BuildPlaceholder),
        });
        runtime.Scenes.LoadNow(runtime.Scenes.Find(options.Scene ?? "Placeholder"));
    }

    /// <summary>A few objects so a window has something to show until the game's scenes exist.</summary>
    static void BuildPlaceholder()
    {
        var root = new GameObject("PlaceholderRoot");
        root.AddComponent<Spinner>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Shape" + i);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3((i - 1) * 1.6f, 0.5f, 0f);
        }
    }

    sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0f, 30f * Time.deltaTime, 0f));
    }
}
