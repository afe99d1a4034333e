using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>How the shell behaves in this run: an unattended or bot-played run keeps playing when
/// its window loses focus.</summary>
public sealed class ShellSettings : RuntimeSystem
{
    public bool pauseOnFocusLoss = true;
}

/// <summary>The panels and pop-ups Escape can close now, the most recently opened last.</summary>
public sealed class BackStack : RuntimeSystem
{
    internal readonly List<CloseOnBack> m_Open = new();

    /// <summary>The panel Escape closes first, or none.</summary>
    public CloseOnBack Top
    {
        get
        {
            for (int i = m_Open.Count - 1; i >= 0; i--)
                if (m_Open[i] != null && m_Open[i].isActiveAndEnabled) return m_Open[i];
            return null;
        }
    }
}

/// <summary>Put on a panel or pop-up: while it is shown, Escape closes it (the last one opened first).</summary>
public class CloseOnBack : Behaviour
{
    public Action m_OnBack;

    protected override void OnEnable()
    {
        var stack = Runtime.Current.GetSystem<BackStack>();
        stack.m_Open.Remove(this);
        stack.m_Open.Add(this);
    }

    protected override void OnDisable() => Runtime.Current?.FindSystem<BackStack>()?.m_Open.Remove(this);

    public void Close()
    {
        try { m_OnBack?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>
/// Escape is "back": it closes the open panel or pop-up, leaves a demo scene for the start screen,
/// and during a match opens the pause menu. Losing the window's focus during a match pauses too.
/// </summary>
public class BackNavigation : Behaviour
{
    public PauseMenu m_Pause;
    /// <summary>Whether the active scene is a demo that Escape leaves; set by the scene content.</summary>
    public Func<bool> m_InDemoScene;
    /// <summary>Where Escape leaves a demo scene for.</summary>
    public int m_HomeScene = 1;

    protected override void Update()
    {
        var input = InputSystem.Find();
        if (input == null || input.isTyping || !input.GetKeyDown(Key.Escape)) return;
        Back();
    }

    /// <summary>One press of "back".</summary>
    public void Back()
    {
        var top = Runtime.Current.GetSystem<BackStack>().Top;
        if (top != null) { top.Close(); return; }
        if (m_InDemoScene != null && m_InDemoScene()) { SceneManager.LoadScene(m_HomeScene); return; }
        if (m_Pause != null && PauseMenu.InMatch) m_Pause.Pause();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || m_Pause == null) return;
        if (Runtime.Current.FindSystem<ShellSettings>() is { pauseOnFocusLoss: false }) return;
        if (PauseMenu.InMatch) m_Pause.Pause();
    }
}

/// <summary>
/// The pause menu of a match: resume, settings, restart the level, quit. While it shows, game time
/// stands still (time scale 0); the interface runs on real time and still animates.
/// </summary>
public class PauseMenu : Behaviour
{
    public GameObject m_Panel;
    /// <summary>The menu's card, hidden while the settings panel shows in its place.</summary>
    public GameObject m_Card;
    float m_TimeScaleBefore = 1f;

    SettingsHandler m_Settings;
    RectTransform m_SettingsPanel;
    // Where the settings panel sits outside the menu, while it is centred over the menu.
    Vector2 m_PanelAnchorMin, m_PanelAnchorMax, m_PanelPivot, m_PanelPosition;
    bool m_PanelCentred;

    public bool IsPaused => m_Panel != null && m_Panel.activeSelf;

    /// <summary>A paint-battle match is being played on the in-game screen.</summary>
    public static bool InMatch
    {
        get
        {
            if (GameManager.Current is not { } gm || gm.HasEnded || !gm.IsPlaying) return false;
            return HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<UIManager>(out var ui)
                && ui.CurrentScreenType == Bindings.GameCanvasScreenTypes.GameScreen;
        }
    }

    public void Pause()
    {
        if (IsPaused || m_Panel == null) return;
        m_TimeScaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        m_Panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        m_Panel.SetActive(false);
        Time.timeScale = m_TimeScaleBefore;
    }

    public void OpenSettings()
    {
        var settings = Settings;
        if (settings != null && !settings.isSettingsOpen) settings.OnClick();
        ShowSettingsInPlaceOfCard();
    }

    SettingsHandler Settings
    {
        get
        {
            if (m_Settings == null)
            {
                m_Settings = FindObjectOfType<SettingsHandler>(true);
                m_SettingsPanel = m_Settings?.childList.Count > 0 ? m_Settings.childList[0].GetComponent<RectTransform>() : null;
            }
            return m_Settings;
        }
    }

    protected override void OnEnable() => TouchInput.OnFingerDown += OnFingerDown;
    protected override void OnDisable() => TouchInput.OnFingerDown -= OnFingerDown;

    // A press on the menu's shade, beside the settings panel, goes back to the menu's card.
    void OnFingerDown(Finger finger)
    {
        if (!IsPaused || m_Settings == null || !m_Settings.isSettingsOpen) return;
        var hit = Gui.Raycast(finger.ScreenPosition);
        if (hit != null && hit.gameObject == m_Panel) m_Settings.OnClick();
    }

    /// <summary>While the menu shows, an open settings panel takes the card's place in the middle;
    /// closed, the card comes back and the panel returns to its corner.</summary>
    void ShowSettingsInPlaceOfCard()
    {
        bool open = IsPaused && Settings != null && m_Settings.isSettingsOpen;
        if (m_Card != null && m_Card.activeSelf == open) m_Card.SetActive(!open);
        var rt = m_SettingsPanel;
        if (rt == null || open == m_PanelCentred) return;
        if (open)
        {
            m_PanelAnchorMin = rt.anchorMin; m_PanelAnchorMax = rt.anchorMax; m_PanelPivot = rt.pivot; m_PanelPosition = rt.anchoredPosition;
            rt.Place(new Vector2(0.5f, 0.5f), rt.sizeDelta);
        }
        else
        {
            rt.anchorMin = m_PanelAnchorMin; rt.anchorMax = m_PanelAnchorMax; rt.pivot = m_PanelPivot; rt.anchoredPosition = m_PanelPosition;
        }
        m_PanelCentred = open;
    }

    public void RestartLevel()
    {
        Resume();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void Quit()
    {
        Resume();
        Application.Quit();
    }

    protected override void LateUpdate()
    {
        ShowSettingsInPlaceOfCard();
        if (!IsPaused) return;
        // Nothing else may restart game time under the menu (a slow motion ending on real time does).
        if (Time.timeScale != 0f) { m_TimeScaleBefore = Time.timeScale; Time.timeScale = 0f; }
        // The match went away under the menu (a scene switch): nothing left to pause.
        if (GameManager.Current == null) Resume();
    }
}
