using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Poses a character from its animator: legs and arms swing with "Forward", the arms rise to hold
/// the pile while carrying (layer 1), and the body bobs. Runs before the IK rig, which may then
/// pull the hands to a target.
/// </summary>
public class CharacterPoser : Behaviour
{
    public Animator m_Animator;
    public Transform m_Body;
    public Transform m_LeftArm, m_RightArm, m_LeftLeg, m_RightLeg;
    /// <summary>Steps per second at full speed.</summary>
    public float m_StepRate = 2.4f;
    public float m_LegSwing = 38f;
    public float m_ArmSwing = 32f;
    /// <summary>Arms raised (degrees about X) to hold the pile.</summary>
    public float m_CarryLift = -150f;
    public float m_BobHeight = 0.05f;
    /// <summary>The pile on the body, if any: while it carries triggers, the bob moves what it touches.</summary>
    public StackingSystem m_Pile;

    float m_Phase;
    Vector3 m_BodyRest;

    protected override void Awake()
    {
        if (m_Body != null) m_BodyRest = m_Body.localPosition;
    }

    protected override void Update()
    {
        if (m_Animator == null) return;
        float forward = Mathf.Clamp01(m_Animator.GetFloat("Forward"));
        float carry = Mathf.Clamp01(m_Animator.GetLayerWeight(1));
        m_Phase += Time.deltaTime * m_StepRate * MathF.Tau * Mathf.Lerp(0.4f, 1f, forward);
        float s = MathF.Sin(m_Phase) * forward;

        // Unwatched, only a bob that carries pile triggers matters: limbs touch nothing.
        bool unwatched = Runtime.Unwatched;
        if (unwatched && (m_Pile == null || !m_Pile.m_ItemsKeepTriggers)) return;
        if (!unwatched)
        {
            Set(m_LeftLeg, s * m_LegSwing);
            Set(m_RightLeg, -s * m_LegSwing);
            float swing = s * m_ArmSwing * (1f - carry);
            Set(m_LeftArm, -swing + carry * m_CarryLift);
            Set(m_RightArm, swing + carry * m_CarryLift);
        }
        if (m_Body != null)
            m_Body.localPosition = m_BodyRest + new Vector3(0f, MathF.Abs(MathF.Sin(m_Phase)) * m_BobHeight * forward, 0f);
    }

    static void Set(Transform limb, float degreesAboutX)
    {
        if (limb != null) limb.localRotation = Quaternion.Euler(degreesAboutX, 0f, 0f);
    }
}
