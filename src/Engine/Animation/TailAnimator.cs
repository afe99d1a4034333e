using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Sways a chain of bones like a soft tail: the chain leans away from its root's motion and settles
/// with a spring. While disabled, the bones return to their rest pose.
/// </summary>
public sealed class TailAnimator : Behaviour
{
    public Transform[] bones = Array.Empty<Transform>();
    /// <summary>Degrees of lean per unit per second of root speed, per bone.</summary>
    public float leanPerSpeed = 1.2f;
    public float maxLean = 14f;
    public float stiffness = 60f;
    public float damping = 9f;
    /// <summary>A small idle wobble, degrees.</summary>
    public float wobble = 2.5f;

    Quaternion[] m_Rest = Array.Empty<Quaternion>();
    Vector2 m_Angle, m_AngularVelocity;
    Vector3 m_LastRoot;
    bool m_HasLast;

    protected override void OnEnable()
    {
        CaptureRest();
        m_HasLast = false;
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < bones.Length && i < m_Rest.Length; i++)
            if (bones[i] != null) bones[i].localRotation = m_Rest[i];
        m_Angle = m_AngularVelocity = Vector2.Zero;
    }

    void CaptureRest()
    {
        if (m_Rest.Length == bones.Length) return;
        m_Rest = new Quaternion[bones.Length];
        for (int i = 0; i < bones.Length; i++) m_Rest[i] = bones[i] != null ? bones[i].localRotation : Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (bones.Length == 0 || dt <= 0f) return;
        CaptureRest();
        Vector3 root = transform.position;
        Vector3 velocity = m_HasLast ? (root - m_LastRoot) / dt : Vector3.Zero;
        m_LastRoot = root;
        m_HasLast = true;

        // Lean against the motion, expressed in the root's own frame.
        Vector3 local = transform.InverseTransformDirection(velocity);
        var goal = new Vector2(
            Mathf.Clamp(local.Z * leanPerSpeed, -maxLean, maxLean),
            Mathf.Clamp(-local.X * leanPerSpeed, -maxLean, maxLean));
        goal += new Vector2(MathF.Sin(Time.time * 3.1f), MathF.Sin(Time.time * 2.3f + 1f)) * wobble;
        Vector2 accel = (goal - m_Angle) * stiffness - m_AngularVelocity * damping;
        m_AngularVelocity += accel * dt;
        m_Angle += m_AngularVelocity * dt;

        // Each bone adds its share, so the top of the chain sways most. Set from the tip down: a bone
        // hanging from the previous one is marked moved when that one is set, once for the chain.
        Quaternion sway = Quaternion.Euler(-m_Angle.X, 0f, m_Angle.Y);
        for (int i = bones.Length - 1; i >= 0; i--)
        {
            var bone = bones[i];
            if (bone == null) continue;
            Quaternion r = m_Rest[i] * sway;
            if (i > 0 && bones[i - 1] != null && ReferenceEquals(bone.parent, bones[i - 1])) bone.SetLocalRotationUnmarked(r);
            else bone.localRotation = r;
        }
    }
}
