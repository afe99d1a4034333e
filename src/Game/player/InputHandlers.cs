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

/// <summary>Follows the touch library's fingers while enabled: the last finger seen and whether one is down.</summary>
public sealed class FingerTracker
{
    public bool IsFingerDown;
    public Finger Finger;

    public void Subscribe()
    {
        TouchInput.OnFingerDown += Down;
        TouchInput.OnFingerUpdate += Update;
        TouchInput.OnFingerUp += Up;
    }

    public void Unsubscribe()
    {
        TouchInput.OnFingerDown -= Down;
        TouchInput.OnFingerUpdate -= Update;
        TouchInput.OnFingerUp -= Up;
    }

    void Down(Finger finger)
    {
        Finger = finger;
        IsFingerDown = true;
    }

    void Update(Finger finger) => Finger = finger;
    void Up(Finger finger) => IsFingerDown = false;
}

/// <summary>Reads the on-screen joystick: its direction laid on the ground plane.</summary>
public class JoystickBasedInputHandler : IInputHandler
{
    public Joystick m_JoyStick;
    readonly FingerTracker m_Fingers = new();
    bool m_IsFingerDown => m_Fingers.IsFingerDown;
    Finger m_Finger => m_Fingers.Finger;

    public Finger Finger => m_Finger;

    protected override void OnEnable() => m_Fingers.Subscribe();
    protected override void OnDisable() => m_Fingers.Unsubscribe();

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
