using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Follows the touch library's fingers while subscribed: the last finger seen and whether one is
/// down. The one place game code follows fingers; <see cref="FingerDown"/>, <see cref="FingerUpdate"/>
/// and <see cref="FingerUp"/> pass each notice on after the state is updated.
/// </summary>
public sealed class FingerTracker
{
    public bool IsFingerDown;
    public Finger Finger;
    bool m_Subscribed;

    public event Action<Finger> FingerDown;
    /// <summary>Every frame for every finger touching the screen, the frame it went down included.</summary>
    public event Action<Finger> FingerUpdate;
    public event Action<Finger> FingerUp;

    /// <summary>Starts listening; a second call before <see cref="Unsubscribe"/> changes nothing,
    /// so no notice is ever heard twice.</summary>
    public void Subscribe()
    {
        if (m_Subscribed) return;
        m_Subscribed = true;
        TouchInput.OnFingerDown += Down;
        TouchInput.OnFingerUpdate += Update;
        TouchInput.OnFingerUp += Up;
    }

    public void Unsubscribe()
    {
        if (!m_Subscribed) return;
        m_Subscribed = false;
        TouchInput.OnFingerDown -= Down;
        TouchInput.OnFingerUpdate -= Update;
        TouchInput.OnFingerUp -= Up;
    }

    void Down(Finger finger)
    {
        Finger = finger;
        IsFingerDown = true;
        FingerDown?.Invoke(finger);
    }

    void Update(Finger finger)
    {
        Finger = finger;
        FingerUpdate?.Invoke(finger);
    }

    void Up(Finger finger)
    {
        IsFingerDown = false;
        FingerUp?.Invoke(finger);
    }
}
