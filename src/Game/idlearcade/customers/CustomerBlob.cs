using System.Numerics;
using PaintArena.Engine;

/// <summary>Keeps a carried blob's world rotation counter to its parent's tilt.</summary>
public class CustomerBlob : Behaviour
{
    Transform m_Parent;

    protected override void Start() => m_Parent = transform.parent;

    protected override void Update()
    {
        if (m_Parent == null) return;
        var q = m_Parent.rotation;
        transform.rotation = Quaternion.Euler(0f, -q.X, -q.Z);
    }
}
