using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// The battle scene's own end-of-match panel, used while no screens manager takes the match
/// manager's request: the result and one button that loads the scene again, which builds the next
/// level after a win and the same one after a loss.
/// </summary>
public sealed class MatchEndPanel : Behaviour
{
    public GameObject m_Panel;
    public Text m_Title;
    public Text m_ButtonLabel;

    protected override void OnEnable() => ScreenRequests.Fallback = Show;

    protected override void OnDisable()
    {
        if (ScreenRequests.Fallback == (Action<Bindings.GameCanvasScreenTypes>)Show) ScreenRequests.Fallback = null;
    }

    void Show(Bindings.GameCanvasScreenTypes screen)
    {
        bool won = screen == Bindings.GameCanvasScreenTypes.GameOverSuccessScreen;
        if (!won && screen != Bindings.GameCanvasScreenTypes.GameOverFailScreen) return;
        if (m_Title != null) m_Title.text = won ? "LEVEL COMPLETE!" : "LEVEL FAILED";
        if (m_ButtonLabel != null) m_ButtonLabel.text = won ? "NEXT" : "RETRY";
        if (m_Panel != null) m_Panel.SetActive(true);
    }

    public void Continue() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
}
