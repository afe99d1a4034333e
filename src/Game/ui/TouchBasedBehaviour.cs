using System.Numerics;
using PaintArena.Engine;

/// <summary>Base of screen widgets that react to a finger going down and up.</summary>
public abstract class TouchBasedBehaviour : Behaviour
{
    protected bool m_IsFingerDown;
    protected Finger m_Finger;

    public bool IsFingerDown => m_IsFingerDown;
    public Finger Finger => m_Finger;

    protected override void OnEnable()
    {
        TouchInput.OnFingerDown += HandleFingerDown;
        TouchInput.OnFingerUp += HandleFingerUp;
    }

    protected override void OnDisable()
    {
        TouchInput.OnFingerDown -= HandleFingerDown;
        TouchInput.OnFingerUp -= HandleFingerUp;
    }

    void HandleFingerDown(Finger finger)
    {
        m_Finger = finger;
        m_IsFingerDown = true;
        OnFingerDown(finger);
    }

    void HandleFingerUp(Finger finger)
    {
        m_IsFingerDown = false;
        OnFingerUp(finger);
    }

    public virtual void OnFingerDown(Finger finger) { }
    public virtual void OnFingerUp(Finger finger) { }
}
