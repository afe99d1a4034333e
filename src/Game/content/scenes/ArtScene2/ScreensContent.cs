using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;
using static PaintArena.Game.ScreenStyle;

namespace PaintArena.Game.Content;

/// <summary>
/// The game's screens, built as children of the SDK root so they live for the whole run: the
/// start screen (title, level, tap to play, the shop when that scene exists; the settings corner
/// top-left belongs to the services' panel), the in-game level label, the success and fail screens with their
/// buttons, the hidden test menu, and the loading panel of the scene switcher. Laid out for a
/// portrait phone (1080 x 1920 reference units).
/// </summary>
public static class ScreensContent
{
    public const string UIManagerTemplate = "UIManager";
    public const string ScreenManagerTemplate = "ScreenManager";

    // Names the screen bot looks for.
    public const string StartButtonName = "TapToPlay";
    public const string NextButtonName = "NextButton";
    public const string RetryButtonName = "RetryButton";

    static readonly Color Shade = new(0.05f, 0.06f, 0.12f, 0.55f);
    internal static readonly Color Gold = new(1f, 0.84f, 0.2f, 1f);
    internal static readonly Color Green = new(0.3f, 0.82f, 0.42f, 1f);
    internal static readonly Color Coral = new(1f, 0.45f, 0.38f, 1f);
    static readonly Color Pill = new(0.1f, 0.11f, 0.2f, 0.7f);
    /// <summary>The result screens' one main button: bigger than anything else you can press there.</summary>
    static readonly Vector2 PrimarySize = new(640, 180);

    const Bindings.GameCanvasScreenTypes Start = Bindings.GameCanvasScreenTypes.StartScreen;
    const Bindings.GameCanvasScreenTypes Game = Bindings.GameCanvasScreenTypes.GameScreen;
    const Bindings.GameCanvasScreenTypes Success = Bindings.GameCanvasScreenTypes.GameOverSuccessScreen;
    const Bindings.GameCanvasScreenTypes Fail = Bindings.GameCanvasScreenTypes.GameOverFailScreen;

    [ModuleInitializer]
    internal static void Register()
    {
        Templates.Register(UIManagerTemplate, BuildUIManager);
        Templates.Register(ScreenManagerTemplate, BuildScreenManager);
    }

    static GameObject BuildUIManager()
    {
        var go = new GameObject("UIManager");
        var manager = go.AddComponent<UIManager>();
        manager.m_UIModuleConfig = new UIModuleConfig();
        manager.m_SceneToCanvasTypeConfig.Add(new UIManager.SceneToCanvasConfig { SceneBuildIndex = 1, CanvasType = Start });

        var canvas = UIFactory.CreateCanvas("GameCanvas", 10);
        canvas.transform.SetParent(go.transform, false);
        manager.m_CanvasParent = canvas.gameObject;
        BuildStartScreen(canvas.transform);
        BuildGameScreen(canvas.transform);
        BuildSuccessScreen(canvas.transform);
        BuildFailScreen(canvas.transform);
        manager.LoadConfigurations();

        var cheats = go.AddComponent<CheatMenuSystem>();
        cheats.m_CheatCanvas = BuildCheatMenu(go.transform, cheats);
        cheats.m_CheatCanvas.AddComponent<CloseOnBack>().m_OnBack = cheats.CloseCheatMenu;
        PauseContent.Build(go);
        return go;
    }

    static T Screen<T>(string name, Transform parent, params Bindings.GameCanvasScreenTypes[] screens) where T : IUIObject, new()
    {
        var rt = UIFactory.CreateRect(name, parent);
        rt.Stretch();
        var ui = rt.gameObject.AddComponent<T>();
        ui.m_ApplicableCanvasScreens.AddRange(screens);
        return ui;
    }

    static void BuildStartScreen(Transform canvas)
    {
        var panel = Screen<GameStartPanelUI>("StartPanel", canvas, Start);
        var p = panel.transform;

        // The whole screen is the play button; the other controls sit on top of it.
        var tap = UIFactory.CreateImage(StartButtonName, p, new Color(0f, 0f, 0f, 0f));
        tap.rectTransform.Stretch();
        var tapButton = tap.gameObject.AddComponent<Button>();
        tapButton.targetGraphic = tap;
        tapButton.transition = SelectionTransition.None;
        tapButton.onClick.AddListener(panel.HandleBtnClick);
        tapButton.onClick.AddListener(Feedback);

        var top = UIFactory.CreateImage("TopShade", p, new Color(0.05f, 0.06f, 0.12f, 0.35f), new Vector2(1080, 730));
        top.raycastTarget = false;
        top.rectTransform.anchorMin = new Vector2(0f, 1f);
        top.rectTransform.anchorMax = new Vector2(1f, 1f);
        top.rectTransform.pivot = new Vector2(0.5f, 1f);
        top.rectTransform.sizeDelta = new Vector2(0f, 730f);
        top.rectTransform.anchoredPosition = Vector2.Zero;
        top.rectTransform.compact = new RectTransform.CompactPlacement
        {
            anchorMin = new Vector2(0f, 1f),
            anchorMax = Vector2.One,
            pivot = new Vector2(0.5f, 1f),
            sizeDelta = new Vector2(0f, CompactShadeHeight),
        };
        // On a wide window the band ends across the arena, so it fades out in thin steps instead
        // of a hard line; in the tall layout the steps have no height and the band stays as it is.
        for (int i = 0; i < CompactShadeFadeSteps; i++)
        {
            float step = CompactShadeFade / CompactShadeFadeSteps;
            float alpha = 0.35f * (1f - (i + 1f) / (CompactShadeFadeSteps + 1f));
            var fade = UIFactory.CreateImage("TopShadeFade", p, new Color(0.05f, 0.06f, 0.12f, alpha));
            fade.raycastTarget = false;
            var rt = fade.rectTransform;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = new Vector2(0f, -CompactShadeHeight - i * step);
            rt.compact = new RectTransform.CompactPlacement
            {
                anchorMin = rt.anchorMin,
                anchorMax = rt.anchorMax,
                pivot = rt.pivot,
                sizeDelta = new Vector2(0f, step),
            };
        }

        var title = Label("Title", p, "PAINT", 190f, new Vector2(1000, 220), new Vector2(0.5f, 1f), new Vector2(0, -290), Gold);
        title.outlineWidth = 12f;
        // On a short window the title block shrinks between the corner buttons and everything moves up.
        title.rectTransform.Compact(new Vector2(0.5f, 1f), new Vector2(1000, 220), new Vector2(0, -50), 0.62f);
        var title2 = Label("Title2", p, "ARENA", 190f, new Vector2(1000, 220), new Vector2(0.5f, 1f), new Vector2(0, -470), Color.white);
        title2.outlineWidth = 12f;
        title2.rectTransform.Compact(new Vector2(0.5f, 1f), new Vector2(1000, 220), new Vector2(0, -175), 0.62f);
        var titleIn = title.gameObject.AddComponent<UITransition>();
        titleIn.kind = TransitionKind.SlideFromTop;
        var title2In = title2.gameObject.AddComponent<UITransition>();
        title2In.kind = TransitionKind.SlideFromTop;
        title2In.startDelay = 0.08f;

        var tagline = Label("Tagline", p, "Paint the arena in your colour!", 52f, new Vector2(940, 80), new Vector2(0.5f, 1f), new Vector2(0, -655), Color.white);
        // A short window has no room for it: the arena below takes the middle of the screen, so the
        // level pill and TAP TO PLAY move up into its place.
        tagline.rectTransform.CompactShift(new Vector2(0, 310), 0f);

        var pill = LevelPill("LevelNumber", p, new Vector2(0.5f, 1f), new Vector2(0, -820), new Vector2(400, 120), 72f, Start);
        pill.GetComponent<RectTransform>().CompactShift(new Vector2(0, 500), 0.85f);

        var play = Label("TapText", p, "TAP TO PLAY", 96f, new Vector2(900, 130), new Vector2(0.5f, 0f), new Vector2(0, 430), Color.white);
        play.outlineWidth = 8f;
        play.gameObject.AddComponent<PulseScale>();
        play.rectTransform.CompactShift(new Vector2(0, 95), 0.85f);
        var hint = Label("Hint", p, "Carry paint blobs to your cannon", 44f, new Vector2(900, 70), new Vector2(0.5f, 0f), new Vector2(0, 320), new Color(1f, 1f, 1f, 0.9f));
        hint.outlineWidth = 3f;
        // On a wide window it sits low, just over the strip, so the board has the room under TAP TO PLAY.
        hint.rectTransform.CompactShift(new Vector2(0, -150));

        var upgrades = RoundButton(UpgradeContent.OpenButtonName, p, "UPGRADES", Green, new Vector2(440, 130), new Vector2(0.5f, 0f), new Vector2(0, 170), 56f);
        // On a wide window the own station sits at the bottom middle: the button moves to the left
        // edge, beside the board and under TAP TO PLAY, and below where the settings panel opens.
        upgrades.GetComponent<RectTransform>().Compact(new Vector2(0f, 0.5f), new Vector2(440, 130), new Vector2(40, -190), 0.8f);
        upgrades.onClick.AddListener(UpgradeContent.OpenPlayerUpgrades);
        panel.m_Head.Add(title.rectTransform);
        panel.m_Head.Add(title2.rectTransform);
        panel.m_Head.Add(tagline.rectTransform);
        panel.m_Head.Add(pill.GetComponent<RectTransform>());
        panel.m_Foot.Add(play.rectTransform);
        panel.m_Foot.Add(hint.rectTransform);
        panel.m_Foot.Add(upgrades.GetComponent<RectTransform>());
        panel.m_Sides.Add(upgrades.GetComponent<RectTransform>());

        if (SceneContent.HasBuilder(SceneContent.Shop))
        {
            var shop = RoundButton("ShopButton", p, "SHOP", Gold, new Vector2(240, 100), new Vector2(1f, 1f), new Vector2(-40, -190), 44f);
            shop.gameObject.AddComponent<SafeArea>();
            panel.m_Sides.Add(shop.GetComponent<RectTransform>());
            shop.onClick.AddListener(() =>
            {
                if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<ScreenManager>(out var screens)) screens.SwitchScene(SceneContent.Shop);
                else SceneManager.LoadScene(SceneContent.Shop);
            });
        }
    }

    static LevelNumberUI LevelPill(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, params Bindings.GameCanvasScreenTypes[] screens)
    {
        var pill = UIFactory.CreateImage(name, parent, Pill, size, Sprite.Builtin.RoundedRectangle);
        pill.raycastTarget = false;
        pill.rectTransform.Place(anchor, size, offset);
        var ui = pill.gameObject.AddComponent<LevelNumberUI>();
        ui.m_ApplicableCanvasScreens.AddRange(screens);
        var text = UIFactory.CreateText("Text", pill.transform, "Level 1", fontSize, size);
        text.rectTransform.Stretch();
        text.fontStyle = FontStyle.Bold;
        text.wrap = false;
        text.autoSize = true;
        ui.m_LevelTM = text;
        return ui;
    }

    static void BuildGameScreen(Transform canvas)
    {
        LevelPill("GameLevelNumber", canvas, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(340, 100), 60f, Game);
    }

    /// <summary>Dims the arena under the result's words; the finished arena stays in sight.</summary>
    static void Backdrop(Transform parent)
    {
        var shade = UIFactory.CreateImage("Shade", parent, Shade);
        shade.rectTransform.Stretch();
        var fade = shade.gameObject.AddComponent<UITransition>();
        fade.kind = TransitionKind.Fade;
        fade.duration = 0.4f;
        // On a compact window the result's column shrinks toward the middle, clear of the corner
        // buttons; its shade grows back to cover the whole window.
        var panel = parent.GetComponent<RectTransform>();
        panel.CompactShift(Vector2.Zero, CompactResultScale);
        shade.rectTransform.CompactShift(Vector2.Zero, 1f / CompactResultScale);
    }

    const float CompactResultScale = 0.8f;
    const float CompactShadeHeight = 520f;
    const float CompactShadeFade = 200f;
    const int CompactShadeFadeSteps = 10;

    /// <summary>A result's headline pops in.</summary>
    static void PopIn(GameObject go)
    {
        var pop = go.AddComponent<UITransition>();
        pop.kind = TransitionKind.Scale;
        pop.ease = Ease.OutBack;
        pop.duration = 0.45f;
    }

    /// <summary>A result's button pops in a moment after the headline.</summary>
    static void SlideUp(GameObject go)
    {
        // Popping in place: a slide would pass over the bonus meter below it.
        var pop = go.AddComponent<UITransition>();
        pop.kind = TransitionKind.Scale;
        pop.ease = Ease.OutBack;
        pop.startDelay = 0.35f;
        pop.duration = 0.35f;
    }

    static void BuildSuccessScreen(Transform canvas)
    {
        var panel = Screen<SimpleUI>("SuccessPanel", canvas, Success);
        var p = panel.transform;
        Backdrop(p);
        var praise = Screen<SuccessMessageUI>("Praise", p, Success);
        // One column that fits a landscape window's height too: praise, result, reward, then the
        // one primary button; the optional bonus meter sits under it, smaller.
        var word = Label("Word", praise.transform, SuccessMessageUI.EARLY_LEVEL_MESSAGE, 160f, new Vector2(1000, 190), new Vector2(0.5f, 0.5f), new Vector2(0, 395), Gold);
        word.outlineWidth = 12f;
        praise.m_MessageTM = word;
        PopIn(word.gameObject);
        Label("Done", p, "LEVEL COMPLETE", 72f, new Vector2(940, 96), new Vector2(0.5f, 0.5f), new Vector2(0, 240), Color.white);
        EconomyContent.BuildLevelReward(p, Success, new Vector2(0, 100));
        var next = RoundButton(NextButtonName, p, "NEXT", Green, PrimarySize, new Vector2(0.5f, 0.5f), new Vector2(0, -95), 92f);
        next.gameObject.AddComponent<OnButtonClickLoadScene>();
        SlideUp(next.gameObject);
    }

    static void BuildFailScreen(Transform canvas)
    {
        var panel = Screen<SimpleUI>("FailPanel", canvas, Fail);
        var p = panel.transform;
        Backdrop(p);
        var title = Label("Title", p, "LEVEL FAILED", 130f, new Vector2(1000, 180), new Vector2(0.5f, 0.5f), new Vector2(0, 330), Coral);
        title.outlineWidth = 10f;
        PopIn(title.gameObject);
        Label("Reason", p, "A rival painted more of the arena", 52f, new Vector2(940, 80), new Vector2(0.5f, 0.5f), new Vector2(0, 170), Color.white);
        var retry = RoundButton(RetryButtonName, p, "RETRY", Gold, PrimarySize, new Vector2(0.5f, 0.5f), new Vector2(0, -95), 92f);
        retry.gameObject.AddComponent<OnButtonClickLoadScene>();
        SlideUp(retry.gameObject);
    }

    static GameObject BuildCheatMenu(Transform parent, CheatMenuSystem system)
    {
        var canvas = UIFactory.CreateCanvas("CheatCanvas", 1000);
        canvas.transform.SetParent(parent, false);
        var shade = UIFactory.CreateImage("Shade", canvas.transform, new Color(0f, 0f, 0f, 0.6f));
        shade.rectTransform.Stretch();
        var panel = UIFactory.CreateImage("CheatMenu", canvas.transform, UIFactory.PanelColor, new Vector2(940, 1400), Sprite.Builtin.RoundedRectangle);
        panel.rectTransform.fitInParent = new Vector2(0.94f, 0.94f);
        var ui = panel.gameObject.AddComponent<CheatMenuUI>();
        var t = panel.transform;
        var title = UIFactory.CreateText("Title", t, "TEST MENU", 72f, new Vector2(800, 110));
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 110), new Vector2(0, -90));
        title.fontStyle = FontStyle.Bold;

        var dropdown = UIFactory.CreateDropdown("Levels", t, new[] { "No level" }, new Vector2(760, 120));
        dropdown.GetComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(760, 120), new Vector2(0, -240));
        dropdown.onValueChanged.AddListener(ui.OnDropDownValueChange);
        ui.m_LevelDropdown = dropdown;

        float y = -400;
        void Row(string name, string label, Action click, Color color)
        {
            var b = RoundButton(name, t, label, color, new Vector2(760, 130), new Vector2(0.5f, 1f), new Vector2(0, y), 50f);
            if (click != null) b.onClick.AddListener(click);
            y -= 160;
        }
        Row("OverrideLevel", "SET LEVEL OVERRIDE", ui.OverrideLevel, Gold);
        Row("ResetOverride", "REMOVE OVERRIDE", ui.ResetOverrideLevel, Gold);
        Row("ClearSettings", "CLEAR STORED SETTINGS", ui.ClearStoredSettings, Coral);
        Row("CheatKeys", CheatKeysLabel(), null, Green);
        var keysButton = t.Find("CheatKeys").GetComponent<Button>();
        keysButton.onClick.AddListener(() =>
        {
            CheatKeys.Toggle();
            keysButton.GetComponentInChildren<Text>().text = CheatKeysLabel();
        });
        Row("Close", "CLOSE", system.CloseCheatMenu, new Color(0.6f, 0.65f, 0.75f, 1f));

        var log = UIFactory.CreateInputField("EventLog", t, "", new Vector2(800, 110));
        log.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(800, 110), new Vector2(0, 100));
        log.characterLimit = 0;
        ui.m_EventLogger = log;

        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    static string CheatKeysLabel() => CheatKeys.Enabled ? "CHEAT KEYS: ON (C, F9)" : "CHEAT KEYS: OFF";

    static GameObject BuildScreenManager()
    {
        var go = new GameObject("ScreenManager");
        var manager = go.AddComponent<ScreenManager>();
        var canvas = UIFactory.CreateCanvas("LoadingCanvas", 900);
        canvas.transform.SetParent(go.transform, false);
        var panel = UIFactory.CreateImage("LoadingPanel", canvas.transform, new Color(0.1f, 0.12f, 0.22f, 1f));
        panel.rectTransform.Stretch();
        var text = Label("Loading", panel.transform, "LOADING", 90f, new Vector2(800, 130), new Vector2(0.5f, 0.5f), new Vector2(0, 120), Color.white);
        text.outlineWidth = 0f;
        var track = UIFactory.CreateImage("Track", panel.transform, new Color(1f, 1f, 1f, 0.15f), new Vector2(760, 60), Sprite.Builtin.RoundedRectangle);
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 60), new Vector2(0, -40));
        var fill = UIFactory.CreateFilledImage("Fill", track.transform, Gold, new Vector2(760, 60));
        fill.sprite = Sprite.Builtin.RoundedRectangle;
        fill.rectTransform.Stretch();
        fill.fillAmount = 0f;
        manager.m_LoadingPanel = panel.gameObject;
        manager.m_LoadingBar = fill;
        panel.gameObject.SetActive(false);
        return go;
    }
}
