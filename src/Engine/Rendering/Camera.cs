using System.Numerics;

namespace PaintArena.Engine;

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// The view the window shows. Looks along its object's forward axis; screen points are pixels
/// from the lower-left corner of the window (as fingers report them).
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public bool orthographic;
    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras with a higher depth draw later (on top).</summary>
    public float depth;
    /// <summary>Added to the position for drawing (shakes), so whatever places the camera keeps its own pose.</summary>
    public Vector3 shakeOffset;
    /// <summary>A full-screen pass the camera's picture goes through before the interface is drawn
    /// (a material whose <see cref="Material.shaderName"/> names a built-in effect); null for none.</summary>
    public Material postEffect;

    /// <summary>The enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public static Camera main
    {
        get
        {
            var rs = Runtime.Current?.FindSystem<RenderScene>();
            if (rs == null) return null;
            Camera first = null;
            var cameras = rs.cameras;
            for (int i = 0; i < cameras.Count; i++) // no enumerator: scripts ask every frame
            {
                var c = cameras[i];
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Runtime.Current?.FindSystem<RenderScene>()?.cameras ?? Array.Empty<Camera>();

    public int pixelWidth => Math.Max(1, Screen.width);
    public int pixelHeight => Math.Max(1, Screen.height);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>Where the camera draws from: its position plus the shake.</summary>
    public Vector3 viewPosition => transform.position + shakeOffset;
    public Quaternion viewRotation => transform.rotation;

    /// <summary>Viewport point (0..1 from the lower left; z = distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - viewPosition, Quaternion.Inverse(viewRotation));
        HalfExtents(local.Z, out float hw, out float hh);
        return new Vector3(local.X / hw * 0.5f + 0.5f, local.Y / hh * 0.5f + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport point, <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        HalfExtents(viewport.Z, out float hw, out float hh);
        var local = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, viewport.Z);
        return viewPosition + Vector3.Transform(local, viewRotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(near, Vector3.Transform(Vector3.UnitZ, viewRotation));
        return new Ray(near, near - viewPosition);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0f));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Half the width and height of the view at a distance.</summary>
    void HalfExtents(float distance, out float halfWidth, out float halfHeight)
    {
        halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * distance;
        halfWidth = halfHeight * aspect;
    }

    protected internal override void EngineEnable() => RenderScene.Of(this)?.Add(this);
    protected internal override void EngineDisable(bool byDeactivation) => RenderScene.Of(this)?.Remove(this);
}
