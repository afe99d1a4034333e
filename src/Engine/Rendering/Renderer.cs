using System.Numerics;

namespace PaintArena.Engine;

public enum ShadowCastingMode { Off, On }

/// <summary>
/// Base of everything drawn in the 3D scene. Holds the material (shared by default) and a
/// per-renderer override block. Only enabled renderers in an active hierarchy are drawn.
/// </summary>
public abstract class Renderer : Component
{
    Material m_SharedMaterial;
    bool m_OwnsMaterial;
    MaterialPropertyBlock m_Block;
    bool m_HasBlockColor;
    Color m_BlockColor;
    internal int m_Slot = -1;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    /// <summary>Whether it drops a soft shadow on the ground below it.</summary>
    public bool castShadows
    {
        get => shadowCastingMode != ShadowCastingMode.Off;
        set => shadowCastingMode = value ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    /// <summary>The material, shared with every other user: editing it changes them all.</summary>
    public Material sharedMaterial
    {
        get => m_SharedMaterial;
        set { m_SharedMaterial = value; m_OwnsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read makes a private copy of the shared one.</summary>
    public Material material
    {
        get
        {
            if (!m_OwnsMaterial)
            {
                m_SharedMaterial = m_SharedMaterial != null ? new Material(m_SharedMaterial) : new Material("Material");
                m_SharedMaterial.name += " (Instance)";
                m_OwnsMaterial = true;
            }
            return m_SharedMaterial;
        }
        set { m_SharedMaterial = value; m_OwnsMaterial = value != null; }
    }

    /// <summary>Copies the block's values into this renderer (later edits of the block have no effect until set again).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock block)
    {
        if (block == null || block.isEmpty) { m_Block = null; m_HasBlockColor = false; return; }
        m_HasBlockColor = block.m_Colors.TryGet(Material.ColorProperty, out m_BlockColor);
        // A tint alone (voxels, blobs) is kept in the two fields above, without a block of its own.
        if (m_HasBlockColor && block.m_Colors.Count == 1 && block.m_Floats.Count == 0) { m_Block = null; return; }
        m_Block ??= new MaterialPropertyBlock();
        m_Block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's overrides (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (m_Block != null) { dest.CopyFrom(m_Block); return; }
        dest.Clear();
        if (m_HasBlockColor) dest.SetColor(Material.ColorProperty, m_BlockColor);
    }

    public bool HasPropertyBlock() => m_Block != null || m_HasBlockColor;

    /// <summary>The main colour it shows: the override block's "_Color", else the material's.</summary>
    public Color color => m_HasBlockColor ? m_BlockColor : m_SharedMaterial?.color ?? Color.white;

    public float GetFloat(string property)
        => m_Block != null && m_Block.m_Floats.TryGet(property, out float f) ? f : m_SharedMaterial?.GetFloat(property) ?? 0f;

    /// <summary>World-space box around what it draws.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void EngineEnable() => RenderScene.Of(this)?.Add(this);
    protected internal override void EngineDisable(bool byDeactivation) => RenderScene.Of(this)?.Remove(this);
}

/// <summary>Draws a mesh at its object's transform. Many renderers of one mesh and material are drawn in one batch.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh mesh;

    public Mesh sharedMesh { get => mesh; set => mesh = value; }

    public override Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            var local = mesh.bounds;
            var m = transform.localToWorldMatrix;
            Vector3 c = Vector3.Transform(local.center, m);
            Vector3 e = local.extents;
            // Extents of a transformed box: absolute values of the matrix times the extents.
            Vector3 we = new(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, we * 2f);
        }
    }
}
