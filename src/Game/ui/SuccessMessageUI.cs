/*
 * Writes a praise word into its label on each enable: a fixed one up to level 2, a random one from
 * the list after that.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The praise word of the success screen, picked anew each time it shows.</summary>
public class SuccessMessageUI : IUIObject
{
    public const string EARLY_LEVEL_MESSAGE = "AMAZING!";

    public Text m_MessageTM;
    public List<string> m_Appreciations = new()
    {
        "AWESOME!", "YOU ROCK!", "INCREDIBLE!", "WOW!", "ON A ROLL!", "SWEET!", "CLEANED!", "AMAZING!",
    };

    protected override void OnEnable()
    {
        // Without an SDK root or controller the level is 0, which selects the fixed word.
        int level = HalvoSDK.HasInstance ? HalvoSDK.Instance.Controller?.CurrentLevelNumber ?? 0 : 0;
        string message;
        if (level > 2)
        {
            if (m_Appreciations.Count == 0) return;
            message = m_Appreciations[Rng.Range(0, m_Appreciations.Count)];
        }
        else message = EARLY_LEVEL_MESSAGE;
        if (m_MessageTM != null) m_MessageTM.text = message;
    }
}
