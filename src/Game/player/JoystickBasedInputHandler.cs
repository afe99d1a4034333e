using System.Numerics;
using PaintArena.Engine;

/// <summary>Reads the on-screen joystick: its direction laid on the ground plane.</summary>
public class JoystickBasedInputHandler : IInputHandler
{
    public Joystick m_JoyStick;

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
