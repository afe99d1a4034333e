using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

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
