using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A candidate view: its own pose, or following and looking at targets with offsets. The
/// <see cref="CameraBrain"/> on the output camera shows the live one (highest priority, then the
/// most recently activated) and blends when it changes. Deactivate one to hand over to the next.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal int m_ActivationIndex;
    bool m_HasState;
    Vector3 m_Position;
    Quaternion m_Rotation = Quaternion.Identity;

    public int priority = 10;
    public float fieldOfView = 60f;
    /// <summary>When set, the camera sits at this target plus <see cref="followOffset"/>.</summary>
    public Transform Follow;
    /// <summary>When set, the camera turns to look at this target plus <see cref="lookAtOffset"/>.</summary>
    public Transform LookAt;
    public Vector3 followOffset = new(0f, 5f, -8f);
    /// <summary>When true the follow offset turns with the target.</summary>
    public bool followInTargetSpace;
    public Vector3 lookAtOffset;
    /// <summary>Seconds to catch up with a moving follow target (0 = rigid).</summary>
    public float followDamping;

    public bool isLive => isActiveAndEnabled && RenderScene.Of(this)?.LiveVirtualCamera() == this;

    /// <summary>The pose it asks for this frame.</summary>
    public Vector3 statePosition => m_HasState ? m_Position : transform.position;
    public Quaternion stateRotation => m_HasState ? m_Rotation : transform.rotation;

    internal void UpdateState(float dt)
    {
        Vector3 target = transform.position;
        if (Follow != null)
        {
            target = Follow.position + (followInTargetSpace ? Vector3.Transform(followOffset, Follow.rotation) : followOffset);
            if (m_HasState && followDamping > 0f && dt > 0f)
                target = Vector3.Lerp(m_Position, target, 1f - MathF.Exp(-dt / followDamping));
        }
        Quaternion rot = transform.rotation;
        if (LookAt != null)
        {
            Vector3 d = LookAt.position + lookAtOffset - target;
            if (d.LengthSquared() > 1e-10f) rot = Quaternion.LookRotation(d, Vector3.UnitY);
        }
        m_Position = target;
        m_Rotation = rot;
        m_HasState = true;
        // The object shows where the view is, so anything reading it (billboards) agrees.
        if (Follow != null || LookAt != null) transform.SetPositionAndRotation(target, rot);
    }

    protected internal override void EngineEnable()
    {
        m_HasState = false;
        RenderScene.Of(this)?.Add(this);
    }

    protected internal override void EngineDisable(bool byDeactivation) => RenderScene.Of(this)?.Remove(this);
}

/// <summary>
/// Put on the output camera: each frame it places the camera at the live virtual camera, easing
/// from the previous view over <see cref="blendTime"/> seconds when the live one changes.
/// </summary>
public sealed class CameraBrain : Component
{
    VirtualCamera m_LiveCamera;
    Vector3 m_FromPosition;
    Quaternion m_FromRotation;
    float m_FromFov;
    float m_BlendElapsed = float.PositiveInfinity;
    bool m_Placed;

    public float blendTime = 0.8f;
    public Ease blendEase = Ease.InOutSine;
    /// <summary>Blends run on real time, so a paused game still eases.</summary>
    public bool ignoreTimeScale = true;

    public VirtualCamera activeVirtualCamera => m_LiveCamera;
    public bool isBlending => m_BlendElapsed < blendTime;

    internal void Drive(VirtualCamera live)
    {
        var cam = GetComponent<Camera>();
        if (live == null) { m_LiveCamera = null; return; }
        if (live != m_LiveCamera)
        {
            if (m_Placed && m_LiveCamera != null && blendTime > 0f)
            {
                m_FromPosition = transform.position;
                m_FromRotation = transform.rotation;
                m_FromFov = cam?.fieldOfView ?? live.fieldOfView;
                m_BlendElapsed = 0f;
            }
            else m_BlendElapsed = float.PositiveInfinity;
            m_LiveCamera = live;
        }
        else if (isBlending)
        {
            var clock = gameObject.Runtime.Clock;
            m_BlendElapsed += ignoreTimeScale ? clock.unscaledDeltaTime : clock.deltaTime;
        }

        Vector3 p = live.statePosition;
        Quaternion r = live.stateRotation;
        float fov = live.fieldOfView;
        if (isBlending)
        {
            float t = EaseFunctions.Evaluate(blendEase, Mathf.Clamp01(m_BlendElapsed / blendTime));
            p = Vector3.Lerp(m_FromPosition, p, t);
            r = Quaternion.Slerp(m_FromRotation, r, t);
            fov = m_FromFov + (fov - m_FromFov) * t;
        }
        transform.SetPositionAndRotation(p, r);
        if (cam != null) cam.fieldOfView = fov;
        m_Placed = true;
    }

    protected internal override void EngineEnable() => RenderScene.Of(this)?.Add(this);
    protected internal override void EngineDisable(bool byDeactivation) => RenderScene.Of(this)?.Remove(this);
}
