using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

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
