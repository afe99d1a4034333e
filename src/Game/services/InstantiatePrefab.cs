using System.Numerics;
using PaintArena.Engine;

/// <summary>Creates a copy of a template at a world position and rotation, without a parent.</summary>
public static class InstantiatePrefab
{
    public static GameObject instantiate(Template template, Vector3 position, Quaternion rotation)
        => template.Instantiate(position, rotation);
}
