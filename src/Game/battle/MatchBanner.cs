using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Says who won the moment the match ends, over the battle, while the wave washes the arena and
/// before the result screen comes: a win or a loss in big words, popping in, then
/// fading out just before the screen.
/// </summary>
public sealed class MatchBanner : Behaviour
{
    public const string WIN_TEXT = "YOU WIN!";
    public const string LOSE_TEXT = "RIVAL WINS";

    public Text m_Text;
    /// <summary>Seconds (game time) the banner stays before it fades; the result screen follows it.</summary>
    public float m_ShowFor = 4.2f;
    public Color m_WinColor = new(1f, 0.84f, 0.2f, 1f), m_LoseColor = new(1f, 0.45f, 0.38f, 1f);

    protected override void OnEnable() => GameManager.OnLevelCompleteEvent += OnLevelComplete;
    protected override void OnDisable() => GameManager.OnLevelCompleteEvent -= OnLevelComplete;

    protected override void Start()
    {
        if (m_Text != null) m_Text.gameObject.SetActive(false);
    }

    void OnLevelComplete(int winner)
    {
        if (m_Text == null) return;
        // Gold or coral with a dark rim: readable over the board whatever the winner's colour.
        m_Text.text = winner == 0 ? WIN_TEXT : LOSE_TEXT;
        m_Text.color = winner == 0 ? m_WinColor : m_LoseColor;
        var t = m_Text.transform;
        t.DOKill();
        m_Text.gameObject.SetActive(true);
        t.localScale = Vector3.Zero;
        t.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        StartCoroutine(Hide());
    }

    System.Collections.IEnumerator Hide()
    {
        yield return new WaitForSeconds(m_ShowFor);
        var t = m_Text.transform;
        t.DOKill();
        t.DOScale(0f, 0.25f).SetEase(Ease.InBack).OnComplete(() => m_Text.gameObject.SetActive(false));
    }
}
