/*
 * Assembles the pause overlay in code and wires it to the components that run it. Build puts
 * PauseMenu and BackNavigation on the host, has BuildPauseButton add a corner button when the host
 * has a UIManager with a canvas parent, then lays out a shade, a card and a column of buttons that
 * call PauseMenu's methods. PauseMenu gets its panel and card only at the end of Build, once both
 * exist.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using static PaintArena.Game.ScreenStyle;

namespace PaintArena.Game.Content;

/// <summary>The pause menu and Escape's "back", built onto the UIManager object of the SDK root so
/// they live for the whole run.</summary>
internal static class PauseContent
{
    public const string ResumeButtonName = "ResumeButton";
    public const string SettingsButtonName = "PauseSettingsButton";
    public const string RestartButtonName = "RestartButton";
    public const string QuitButtonName = "QuitButton";

    static readonly Color Slate = new(0.6f, 0.65f, 0.75f, 1f);

    /// <summary>The scenes that are the game itself; every other one is a demo Escape leaves.</summary>
    static readonly HashSet<string> s_GameScenes = new(StringComparer.Ordinal) { SceneContent.Splash, SceneContent.Battle, SceneContent.Shop };

    public const string PauseButtonName = "PauseButton";

    public static void Build(GameObject host)
    {
        var pause = host.AddComponent<PauseMenu>();
        // The pattern also tests for null: without a UIManager, or with m_CanvasParent still
        // unset, the corner button is skipped and the rest is built. Callers must therefore assign
        // m_CanvasParent first, as BuildUIManager does.
        if (host.GetComponent<UIManager>() is { m_CanvasParent: { } screens } ui) BuildPauseButton(ui, screens.transform, pause);
        var back = host.AddComponent<BackNavigation>();
        back.m_Pause = pause;
        // A delegate rather than a stored bool, because the host outlives scene changes and the
        // active scene must be read at the time of asking.
        back.m_InDemoScene = () => !s_GameScenes.Contains(SceneManager.GetActiveScene().name);

        // Under the settings panel (800), so its switches open over the menu.
        var canvas = UIFactory.CreateCanvas("PauseCanvas", 700);
        canvas.transform.SetParent(host.transform, false);
        var shade = UIFactory.CreateImage("PauseMenu", canvas.transform, new Color(0.03f, 0.04f, 0.08f, 0.72f));
        shade.rectTransform.Stretch();
        var fade = shade.gameObject.AddComponent<UITransition>();
        fade.kind = TransitionKind.Fade;
        fade.duration = 0.2f;
        shade.gameObject.AddComponent<CloseOnBack>().m_OnBack = pause.Resume;

        var card = UIFactory.CreateImage("Card", shade.transform, UIFactory.PanelColor, new Vector2(760, 980), Sprite.Builtin.RoundedRectangle);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 980), Vector2.Zero);
        card.rectTransform.fitInParent = new Vector2(0.9f, 0.9f);
        var pop = card.gameObject.AddComponent<UITransition>();
        pop.kind = TransitionKind.Scale;
        pop.ease = Ease.OutBack;
        pop.duration = 0.3f;

        var title = Label("Title", card.transform, "PAUSED", 110f, new Vector2(640, 140), new Vector2(0.5f, 1f), new Vector2(0, -50), ScreensContent.Gold);
        title.outlineWidth = 9f;
        title.gameObject.AddComponent<PulseScale>().m_Amount = 0.04f;

        // Shared by the Row calls, so their order is the order on screen: offsets run -240, -410,
        // -580, -750. A fifth row would land at -920, with only 60 units of the 980-high card
        // left.
        float y = -240;
        void Row(string name, string label, Action click, Color color)
        {
            var b = RoundButton(name, card.transform, label, color, new Vector2(600, 140), new Vector2(0.5f, 1f), new Vector2(0, y), 60f);
            b.onClick.AddListener(click);
            y -= 170;
        }
        Row(ResumeButtonName, "RESUME", pause.Resume, ScreensContent.Green);
        Row(SettingsButtonName, "SETTINGS", pause.OpenSettings, ScreensContent.Gold);
        Row(RestartButtonName, "RESTART LEVEL", pause.RestartLevel, Slate);
        Row(QuitButtonName, "QUIT", pause.Quit, ScreensContent.Coral);

        pause.m_Panel = shade.gameObject;
        pause.m_Card = card.gameObject;
        // The shade is the parent of the card and its buttons, so switching it off hides the whole
        // menu while the canvas stays active.
        shade.gameObject.SetActive(false);
    }

    /// <summary>A pause button under the settings corner during a match, for a player without a keyboard.</summary>
    static void BuildPauseButton(UIManager ui, Transform screens, PauseMenu pause)
    {
        var holder = UIFactory.CreateRect("PauseCorner", screens);
        holder.Stretch();
        var screen = holder.gameObject.AddComponent<SimpleUI>();
        screen.m_ApplicableCanvasScreens.Add(Bindings.GameCanvasScreenTypes.GameScreen);
        var button = RoundButton(PauseButtonName, holder.transform, "II", Slate, new Vector2(110, 100), new Vector2(0f, 1f), new Vector2(40, -180), 52f);
        button.gameObject.AddComponent<SafeArea>();
        // InMatch is read at each press, so a press outside a match does nothing.
        button.onClick.AddListener(() => { if (PauseMenu.InMatch) pause.Pause(); });
        // BuildUIManager has already called LoadConfigurations by now, so the screen is added to
        // the manager's list directly.
        ui.m_UIObjects.Add(screen);
        holder.gameObject.SetActive(false);
    }
}
