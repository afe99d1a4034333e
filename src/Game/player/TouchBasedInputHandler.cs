/*
 * Passes finger motion on in X and Y with Z zero, whereas the joystick handler puts its second
 * axis on Z.
 */
using System.Numerics;
using PaintArena.Engine;

/// <summary>Reads raw finger motion.</summary>
public class TouchBasedInputHandler : IInputHandler
{
    public override Vector3 ScaledDelta()
    {
        Vector2 d = Finger.ScaledDelta;
        return new Vector3(d.X, d.Y, 0f);
    }

    public override Vector3 SwipeScaledDelta()
    {
        Vector2 d = Finger.SwipeScaledDelta;
        return new Vector3(d.X, d.Y, 0f);
    }
}
