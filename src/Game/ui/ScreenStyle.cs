using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game;

/// <summary>The look the game's screens share: bold outlined labels that shrink to fit their box, and
/// rounded buttons that click and tap the motor when pressed.</summary>
internal static class ScreenStyle
{
    public static readonly Color Outline = new(0.08f, 0.08f, 0.16f, 0.8f);

    public static Text Label(string name, Transform parent, string text, float size, Vector2 box, Color color)
    {
        var t = UIFactory.CreateText(name, parent, text, size, box);
        t.color = color;
        t.fontStyle = FontStyle.Bold;
        t.outlineColor = Outline;
        t.outlineWidth = Math.Max(3f, size / 14f);
        t.wrap = false;
        t.autoSize = true;
        t.minFontSize = size * 0.5f;
        return t;
    }

    public static Text Label(string name, Transform parent, string text, float size, Vector2 box, Vector2 anchor, Vector2 offset, Color color)
    {
        var t = Label(name, parent, text, size, box, color);
        t.rectTransform.Place(anchor, box, offset);
        return t;
    }

    public static Button RoundButton(string name, Transform parent, string label, Color color, Vector2 size, Vector2 anchor, Vector2 offset, float fontSize = 64f)
    {
        var button = UIFactory.CreateButton(name, parent, label, null, size, fontSize);
        button.GetComponent<RectTransform>().Place(anchor, size, offset);
        button.targetGraphic.color = color;
        button.onClick.AddListener(Feedback);
        return button;
    }

    /// <summary>A click and a light tap of the motor for every press of the screens' buttons (each obeys its switch).</summary>
    public static void Feedback()
    {
        if (SoundManager.HasInstance) SoundManager.Instance.PlayAudio(Bindings.Sounds.Click, false);
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<HapticManager>(out var haptics)) haptics.PlayHaptic(HapticPreset.LightImpact);
    }
}
