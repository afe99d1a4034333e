using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// Shown when the level cannot be built (a broken picture, more colours than the colour setup):
/// it tells the player why and offers to go on to the next level instead of a dead arena.
/// </summary>
public sealed class LevelProblemPanel : Behaviour
{
    public GameObject m_Panel;
    public Text m_Message;

    protected override void OnEnable() => GameManager.OnLevelCannotBeBuilt += Show;
    protected override void OnDisable() => GameManager.OnLevelCannotBeBuilt -= Show;

    protected override void Start()
    {
        // The level may have been built (and failed) before this panel listened.
        var gm = GameManager.Current;
        if (gm != null && gm.LevelProblem != null) Show(gm.LevelProblem);
    }

    void Show(string problem)
    {
        if (m_Message != null) m_Message.text = "This level could not be loaded.\n" + problem;
        if (m_Panel != null) m_Panel.SetActive(true);
    }

    /// <summary>The panel's button: the next level number is stored (no success is reported) and the scene loads again.</summary>
    public void GoToNextLevel()
    {
        if (HCController.HasInstance) HCController.Instance.SkipLevel();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
