using System.Numerics;
using PaintArena.Engine;

/// <summary>Moves and turns a character along its input handler's direction.</summary>
public abstract class IMovementHandler : Behaviour
{
    public IInputHandler m_InputHandler;
    public bool CanMove = true;

    public IInputHandler InputHander => m_InputHandler;

    public virtual float CurrentSpeed() => 0f;
    public virtual void Move() { }
    public virtual void Rotate() { }
    public virtual void MoveToDestination(Vector3 destination) { }
}
