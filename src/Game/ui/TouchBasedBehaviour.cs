using System.Numerics;
using PaintArena.Engine;

/// <summary>Base of behaviours that react to a finger going down and up: they hear fingers while enabled.</summary>
public abstract class TouchBasedBehaviour : Behaviour
{
    readonly FingerTracker m_Fingers = new();

    protected TouchBasedBehaviour()
    {
        m_Fingers.FingerDown += OnFingerDown;
        m_Fingers.FingerUp += OnFingerUp;
    }

    protected bool m_IsFingerDown => m_Fingers.IsFingerDown;
    protected Finger m_Finger => m_Fingers.Finger;

    public bool IsFingerDown => m_IsFingerDown;
    public Finger Finger => m_Finger;

    protected override void OnEnable() => m_Fingers.Subscribe();
    protected override void OnDisable() => m_Fingers.Unsubscribe();

    public virtual void OnFingerDown(Finger finger) { }
    public virtual void OnFingerUp(Finger finger) { }
}
