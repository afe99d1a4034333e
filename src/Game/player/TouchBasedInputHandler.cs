using System.Numerics;
using PaintArena.Engine;

/// <summary>Reads raw finger motion.</summary>
public class TouchBasedInputHandler : IInputHandler
{
    readonly FingerTracker m_Fingers = new();
    bool m_IsFingerDown => m_Fingers.IsFingerDown;
    Finger m_Finger => m_Fingers.Finger;

    public Finger Finger => m_Finger;

    protected override void OnEnable() => m_Fingers.Subscribe();
    protected override void OnDisable() => m_Fingers.Unsubscribe();

    public override bool IsFingerDown() => m_IsFingerDown;

    public override Vector3 ScaledDelta()
    {
        Vector2 d = m_Finger.ScaledDelta;
        return new Vector3(d.X, d.Y, 0f);
    }

    public override Vector3 SwipeScaledDelta()
    {
        Vector2 d = m_Finger.SwipeScaledDelta;
        return new Vector3(d.X, d.Y, 0f);
    }
}
