using System.Numerics;
using PaintArena.Engine;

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
