using System.Numerics;
using PaintArena.Engine;

/// <summary>Turns touch or joystick input into a movement direction.</summary>
public abstract class IInputHandler : Behaviour
{
    public virtual bool IsFingerDown() => false;
    /// <summary>The movement direction.</summary>
    public virtual Vector3 SwipeScaledDelta() => Vector3.Zero;
    public virtual Vector3 ScaledDelta() => Vector3.Zero;
}

/// <summary>Reads the on-screen joystick: its direction laid on the ground plane.</summary>
public class JoystickBasedInputHandler : IInputHandler
{
    public Joystick m_JoyStick;
    bool m_IsFingerDown;
    Finger m_Finger;

    public Finger Finger => m_Finger;

    protected override void OnEnable()
    {
        TouchInput.OnFingerDown += HandleFingerDown;
        TouchInput.OnFingerUpdate += HandleFingerUpdate;
        TouchInput.OnFingerUp += HandleFingerUp;
    }

    protected override void OnDisable()
    {
        TouchInput.OnFingerDown -= HandleFingerDown;
        TouchInput.OnFingerUpdate -= HandleFingerUpdate;
        TouchInput.OnFingerUp -= HandleFingerUp;
    }

    void HandleFingerDown(Finger finger)
    {
        m_Finger = finger;
        m_IsFingerDown = true;
    }

    void HandleFingerUpdate(Finger finger) => m_Finger = finger;
    void HandleFingerUp(Finger finger) => m_IsFingerDown = false;

    public override bool IsFingerDown() => m_IsFingerDown;

    Vector3 Direction()
    {
        // A character made from a template finds the scene's stick the first time it needs it.
        if (m_JoyStick == null) m_JoyStick = FindObjectOfType<Joystick>();
        Vector2 d = m_JoyStick != null ? m_JoyStick.Direction : Vector2.Zero;
        return new Vector3(d.X, 0f, d.Y);
    }

    public override Vector3 SwipeScaledDelta() => Direction();
    public override Vector3 ScaledDelta() => Direction();
}

/// <summary>Reads raw finger motion.</summary>
public class TouchBasedInputHandler : IInputHandler
{
    bool m_IsFingerDown;
    Finger m_Finger;

    public Finger Finger => m_Finger;

    protected override void OnEnable()
    {
        TouchInput.OnFingerDown += HandleFingerDown;
        TouchInput.OnFingerUpdate += HandleFingerUpdate;
        TouchInput.OnFingerUp += HandleFingerUp;
    }

    protected override void OnDisable()
    {
        TouchInput.OnFingerDown -= HandleFingerDown;
        TouchInput.OnFingerUpdate -= HandleFingerUpdate;
        TouchInput.OnFingerUp -= HandleFingerUp;
    }

    void HandleFingerDown(Finger finger)
    {
        m_Finger = finger;
        m_IsFingerDown = true;
    }

    void HandleFingerUpdate(Finger finger) => m_Finger = finger;
    void HandleFingerUp(Finger finger) => m_IsFingerDown = false;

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
