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
