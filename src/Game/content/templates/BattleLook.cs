/*
 * Builds battle models from primitive pieces: a caller makes a root object, then hangs mesh parts
 * and empty anchors under it, using materials looked up by name. Part and Empty position their
 * child in the parent's local space, so the pieces follow the root.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>Shared materials and small builders for the battle's models.</summary>
public static class BattleLook
{
    /// <summary>
    /// Fetched by name with no colour or shading applied here, unlike the materials that go through
    /// Shared.
    /// </summary>
    public static Material Character => Materials.Get("Character");
    public static Material Skin => Shared("CharacterSkin", new Color(1f, 0.86f, 0.72f));
    public static Material Blob => Shared("Blob", Color.white);
    public static Material BlobRim => Shared("BlobRim", new Color(0.12f, 0.13f, 0.22f), ShadingMode.Unlit);
    public static Material EyeWhite => Shared("EyeWhite", new Color(1f, 1f, 1f));
    public static Material EyeDark => Shared("EyeDark", new Color(0.1f, 0.1f, 0.16f), ShadingMode.Unlit);
    public static Material Bullet => Shared("Bullet", Color.white, ShadingMode.Unlit);
    public static Material StationBody => Materials.Get("StationBody");
    public static Material StationMetal => Shared("StationMetal", new Color(0.22f, 0.24f, 0.3f));
    public static Material StationSeat => Shared("StationSeat", new Color(0.95f, 0.95f, 0.98f));

    /// <summary>
    /// Colour and shading apply only when the name is not yet registered; a later call with the
    /// same name and another colour gets the existing material unchanged.
    /// </summary>
    static Material Shared(string name, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        if (Materials.TryGet(name, out var m)) return m;
        m = Materials.Get(name);
        m.color = color;
        m.shading = shading;
        return m;
    }

    /// <summary>A child object with a mesh renderer.</summary>
    public static MeshRenderer Part(string name, Transform parent, PrimitiveType shape, Material material,
        Vector3 localPosition, Vector3 localScale, Vector3? euler = null, bool shadows = true)
    {
        var go = new GameObject(name);
        // False keeps local values rather than the world pose, so a part without euler takes on
        // its parent's rotation.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        if (euler.HasValue) go.transform.localRotation = Quaternion.Euler(euler.Value);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Get(shape);
        r.sharedMaterial = material;
        r.castShadows = shadows;
        return r;
    }

    public static Transform Empty(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Rotation and scale are not set here, so the anchor inherits both from the parent.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }
}
