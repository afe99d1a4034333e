using System.Numerics;
using PaintArena.Engine;

/// <summary>Turns touch or joystick input into a movement direction; follows the fingers while enabled.</summary>
public abstract class IInputHandler : Behaviour
{
    readonly FingerTracker m_Fingers = new();

    /// <summary>The last finger seen.</summary>
    public Finger Finger => m_Fingers.Finger;

    protected override void OnEnable() => m_Fingers.Subscribe();
    protected override void OnDisable() => m_Fingers.Unsubscribe();

    public virtual bool IsFingerDown() => m_Fingers.IsFingerDown;
    /// <summary>The movement direction.</summary>
    public virtual Vector3 SwipeScaledDelta() => Vector3.Zero;
    public virtual Vector3 ScaledDelta() => Vector3.Zero;
}
