using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A message that rises and fades each time its object is switched on, then switches the object
/// off: "not enough coins". Activate the object to play it.
/// </summary>
public class NoMoreCurrency : Behaviour
{
    public const string DEFAULT_MESSAGE = "Not enough coins!";

    public Text m_Text;
    public float m_InitialYPos;
    /// <summary>How far the message rises, in the units of its space: world units, or reference
    /// units on a screen canvas.</summary>
    public float m_RiseBy = 5f;
    Sequence m_Sequence;

    protected override void OnEnable()
    {
        var label = m_Text.transform;
        m_InitialYPos = label.position.Y;
        m_Text.gameObject.SetActive(true);
        m_Sequence?.Kill();
        m_Sequence = DOTween.Sequence()
            .Append(m_Text.DOFade(1f, 0.1f))
            .Join(label.DOMoveY(m_InitialYPos + m_RiseBy, 1f))
            .Append(m_Text.DOFade(0f, 0.1f))
            .OnComplete(() => gameObject.SetActive(false));
    }

    protected override void OnDisable()
    {
        m_Sequence?.Kill();
        m_Sequence = null;
        var label = m_Text.transform;
        label.position = new System.Numerics.Vector3(transform.position.X, m_InitialYPos, label.position.Z);
    }
}
