using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Base of the collision shapes.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;
}
