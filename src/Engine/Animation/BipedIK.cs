using System.Numerics;

namespace PaintArena.Engine;

/// <summary>One goal of an IK rig: where a limb reaches or looks, and how strongly.</summary>
public sealed class IKSolver
{
    public Transform target;
    /// <summary>0 leaves the pose alone, 1 reaches the target fully.</summary>
    public float positionWeight;
    /// <summary>The bone turned towards the target (an arm's shoulder pivot, the head).</summary>
    public Transform bone;
    /// <summary>The bone's own pointing direction in its parent's space when at rest (arms hang down).</summary>
    public Vector3 restDirection = new(0f, -1f, 0f);
    internal Quaternion m_Rest = Quaternion.Identity;
    internal bool m_HasRest;
}

/// <summary>
/// A small biped rig: two hands, a look-at and an aim goal. Each frame, after animation, it turns the
/// limb bones towards their targets by their weights, so a seated character grips its cannon.
/// </summary>
public sealed class BipedIK : Behaviour
{
    public readonly IKSolver leftHand = new();
    public readonly IKSolver rightHand = new();
    public readonly IKSolver lookAt = new() { restDirection = new Vector3(0f, 0f, 1f) };
    public readonly IKSolver aim = new() { restDirection = new Vector3(0f, 0f, 1f) };
    /// <summary>How quickly weights blend in or out, per second (0 snaps).</summary>
    public float blendSpeed = 8f;

    readonly float[] m_Applied = new float[4];

    readonly IKSolver[] m_Solvers;

    public BipedIK() => m_Solvers = [leftHand, rightHand, lookAt, aim];

    /// <summary>The four goals: left hand, right hand, look-at, aim. Walk it by index: characters sit
    /// down and get up all match long, and an enumerator would be garbage each time.</summary>
    public IReadOnlyList<IKSolver> Solvers => m_Solvers;

    protected override void LateUpdate()
    {
        if (Runtime.Unwatched) return; // limbs carry nothing that touches the world
        Apply(leftHand, 0);
        Apply(rightHand, 1);
        Apply(lookAt, 2);
        Apply(aim, 3);
    }

    void Apply(IKSolver s, int slot)
    {
        if (s.bone == null) return;
        if (!s.m_HasRest)
        {
            s.m_Rest = s.bone.localRotation;
            s.m_HasRest = true;
        }
        float goal = s.target != null ? Mathf.Clamp01(s.positionWeight) : 0f;
        m_Applied[slot] = blendSpeed <= 0f ? goal : Mathf.MoveTowards(m_Applied[slot], goal, blendSpeed * Time.deltaTime);
        float w = m_Applied[slot];
        if (w <= 0f)
        {
            s.bone.localRotation = s.m_Rest;
            return;
        }
        var parent = s.bone.parent;
        Vector3 toTarget = s.target.position - s.bone.position;
        if (toTarget.LengthSquared() < 1e-8f) return;
        Vector3 localTo = parent != null ? parent.InverseTransformDirection(toTarget) : toTarget;
        Vector3 restDir = Vector3.Transform(s.restDirection, s.m_Rest);
        Quaternion reach = Quaternion.FromToRotation(restDir, Vector3.Normalize(localTo)) * s.m_Rest;
        s.bone.localRotation = Quaternion.Slerp(s.m_Rest, reach, w);
    }
}
