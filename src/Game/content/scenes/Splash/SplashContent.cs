using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The splash scene: the game's name on a calm background while the game scene loads.</summary>
public static class SplashContent
{
    public const int SPLASH_ORDER = 850;

    [ModuleInitializer]
    internal static void Register() => SceneContent.Add(SceneContent.Splash, Build);

    static void Build()
    {
        // Over the settings corner and the coin counter that live for the whole run: the splash is
        // the game's name alone. The loading panel (900) still draws over it.
        var canvas = UIFactory.CreateCanvas("SplashCanvas", SPLASH_ORDER);
        var back = UIFactory.CreateImage("Background", canvas.transform, new Color(0.1f, 0.12f, 0.22f, 1f));
        back.rectTransform.Stretch();
        foreach (var (text, color, y) in new[] { ("PAINT", new Color(1f, 0.84f, 0.2f, 1f), 110f), ("ARENA", Color.white, -80f) })
        {
            var t = UIFactory.CreateText(text, canvas.transform, text, 190f, new Vector2(1000, 220));
            t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 220), new Vector2(0, y));
            t.color = color;
            t.fontStyle = FontStyle.Bold;
            t.wrap = false;
            var fade = t.gameObject.AddComponent<UITransition>();
            fade.kind = TransitionKind.Fade;
            fade.duration = 0.3f;
        }
        new GameObject("SplashFade").AddComponent<SplashFade>();
    }
}
