/*
 * Draws blob shadows, trails, lines and particle sprites as quads in raylib's immediate batch.
 * DrawTrails and DrawLines copy each strip into three shared scratch arrays, and Ribbon turns
 * those into quads before the next strip overwrites them. DrawShadows zeroes the quad count that
 * the other passes add to, so it has to run first in a frame. DrawLines selects no texture and
 * draws with whatever is current, which after DrawTrails is the default one.
 */
using System.Numerics;
using PaintArena.Engine;
using Raylib_cs;
using EngineColor = PaintArena.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace PaintArena.Desktop;

/// <summary>
/// Camera-facing ribbons (trails, lines), soft particle sprites and blob shadows, through raylib's
/// immediate batch: a few draw calls for all of them. Fog is applied per vertex so they fade
/// into the distance like the lit meshes.
/// </summary>
sealed class EffectsPainter : IDisposable
{
    /// <summary>
    /// Owned by this object: created in the constructor and unloaded in Dispose.
    /// </summary>
    readonly Texture2D m_Disc, m_Shadow;
    /// <summary>
    /// The three scratch arrays run in parallel and keep equal lengths. Entries past the current
    /// strip's count are left over from earlier strips.
    /// </summary>
    Vector3[] m_Points = new Vector3[64];
    EngineColor[] m_Colors = new EngineColor[64];
    float[] m_Widths = new float[64];

    /// <summary>
    /// Testing one array is enough because all three are resized together. Growth at least doubles:
    /// from 64, a request for 65 gives 128 and a request for 300 gives 300.
    /// </summary>
    void Reserve(int n)
    {
        if (m_Points.Length >= n) return;
        int size = Math.Max(n, m_Points.Length * 2);
        Array.Resize(ref m_Points, size); Array.Resize(ref m_Colors, size); Array.Resize(ref m_Widths, size);
    }

    /// <summary>Quads sent this frame.</summary>
    public int drawnItems { get; private set; }

    /// <summary>
    /// Uploads textures, so the OpenGL context must already exist. The sprite is opaque out to 0.55
    /// of its radius, while the shadow starts fading at 0.1 and looks much softer.
    /// </summary>
    public EffectsPainter()
    {
        m_Disc = SoftDisc(64, 0.55f, 255);
        m_Shadow = SoftDisc(64, 0.1f, 255);
        Raylib.SetTextureFilter(m_Disc, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(m_Shadow, TextureFilter.Bilinear);
    }

    /// <summary>A white disc whose alpha falls off smoothly from <paramref name="solid"/> of its radius to the edge.</summary>
    static Texture2D SoftDisc(int size, float solid, byte alpha)
    {
        Raylib_cs.Image img = Raylib.GenImageColor(size, size, new RlColor(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres are mapped to -1..1, which keeps the disc symmetric: at size 64
                // the first column lies at -0.984 and the last at 0.984.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp((r - solid) / (1f - solid), 0f, 1f);
                // A smoothstep turned upside down, flat at both ends so no ring shows. With solid
                // 0.55, a radius of 0.775 gives t = 0.5 and half the alpha; corners beyond radius
                // 1 clamp to transparent.
                float a = 1f - t * t * (3f - 2f * t);
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor((byte)255, (byte)255, (byte)255, (byte)(alpha * a)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        // The texture holds its own copy on the GPU, so the CPU image has to be freed here.
        Raylib.UnloadImage(img);
        return tex;
    }

    /// <summary>
    /// Casts a ray down from the bottom of each caster and lays a flat quad where it hits. The quad
    /// stays level even if the surface slopes.
    /// </summary>
    public void DrawShadows(List<Renderer> casters, in FrameView view)
    {
        // Reset before the early return, so a frame without casters also starts from zero.
        drawnItems = 0;
        if (casters.Count == 0) return;
        Rlgl.SetTexture(m_Shadow.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < casters.Count; i++)
        {
            var b = casters[i].bounds;
            // Blobs suit small things that move over the ground, not the ground or big props.
            if (b.extents.Y < 0.05f || MathF.Max(b.extents.X, b.extents.Z) > 2.5f) continue;
            Vector3 c = b.center;
            // Starting slightly above the bottom lets the ray still meet the ground that a resting
            // caster touches.
            Vector3 foot = new(c.X, b.min.Y + 0.02f, c.Z);
            if (!PaintArena.Engine.Physics.Raycast(foot, -Vector3.UnitY, out var hit, 12f)) continue;
            float height = foot.Y - hit.point.Y;
            float radius = MathF.Max(b.extents.X, b.extents.Z) * 1.25f * (1f + height * 0.08f);
            // The blob widens and fades with height. For a horizontal extent of 0.5 at height 2,
            // the radius is 0.725 and alpha 0.37. Alpha falls to the cut-off of 0.01 at about
            // height 11, just inside the ray's reach of 12.
            float alpha = Math.Clamp(0.45f - height * 0.04f, 0f, 0.45f);
            if (alpha <= 0.01f) continue;
            // Raised off the surface so the two do not fight in the depth buffer.
            float y = hit.point.Y + 0.03f;
            // Flushes the batch beforehand if four more vertices would not fit, so a quad is not
            // split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(20, 24, 40, (byte)(alpha * 255));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - radius, y, c.Z - radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - radius, y, c.Z + radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + radius, y, c.Z + radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + radius, y, c.Z - radius);
            drawnItems++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTrails(RenderScene scene, RenderEnvironment env, in FrameView view)
    {
        var trails = scene.trailRenderers;
        // The default texture is plain white, so ribbons show their vertex colours unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int t = 0; t < trails.Count; t++)
        {
            var tr = trails[t];
            int n = tr.positionCount;
            if (n == 0) continue;
            // One slot more than the recorded points, for the object's current position.
            Reserve(n + 1);
            // Keeps the age division below valid when the trail time is zero.
            float life = MathF.Max(tr.time, 1e-4f);
            // Newest first: the object itself, then the recorded points back to the oldest.
            int count = 0;
            Vector3 head = tr.transform.position;
            // A head that coincides with the newest recorded point is left out, as it would add a
            // segment of no length and no direction.
            if (Vector3.DistanceSquared(head, tr.GetPosition(n - 1)) > 1e-8f)
            {
                m_Points[0] = head; m_Colors[0] = tr.Evaluate(0f); m_Widths[0] = tr.EvaluateWidth(0f);
                count = 1;
            }
            for (int i = n - 1; i >= 0; i--, count++)
            {
                // Age as a share of the trail's life: 0.5 s on a 2 s trail samples colour and
                // width at 0.25.
                float f = Math.Clamp(tr.GetAge(i) / life, 0f, 1f);
                m_Points[count] = tr.GetPosition(i); m_Colors[count] = tr.Evaluate(f); m_Widths[count] = tr.EvaluateWidth(f);
            }
            Ribbon(count, env, view);
        }
        Rlgl.End();
    }

    public void DrawLines(RenderScene scene, RenderEnvironment env, in FrameView view)
    {
        var lines = scene.lineRenderers;
        Rlgl.Begin(DrawMode.Quads);
        for (int l = 0; l < lines.Count; l++)
        {
            var lr = lines[l];
            int n = lr.positionCount;
            if (n < 2) continue;
            // A loop repeats its first point at the end: four points become five, and index 4
            // wraps to 0 through the modulo below. The closing point still takes the gradient's
            // end value.
            int count = lr.loop ? n + 1 : n;
            Reserve(count);
            float last = count - 1;
            for (int i = 0; i < count; i++)
            {
                m_Points[i] = lr.GetWorldPosition(i % n);
                m_Colors[i] = lr.Evaluate(i / last); m_Widths[i] = lr.EvaluateWidth(i / last);
            }
            Ribbon(count, env, view);
        }
        Rlgl.End();
    }

    /// <summary>A camera-facing strip through the first <paramref name="count"/> points, with their colours and widths.</summary>
    void Ribbon(int count, RenderEnvironment env, in FrameView view)
    {
        if (count < 2) return;
        Vector3 eye = view.eye;
        Vector3 prevLeft = default, prevRight = default;
        RlColor prevColor = default;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = m_Points[i];
            // End points use their only segment; inner points use the line between both
            // neighbours, so adjoining quads share one edge and leave no gap at a bend.
            Vector3 tangent = i == 0 ? m_Points[1] - p : i == count - 1 ? p - m_Points[i - 1] : m_Points[i + 1] - m_Points[i - 1];
            Vector3 side = Vector3.Cross(tangent, eye - p);
            float len = side.Length();
            // The cross product vanishes when points coincide or the strip runs straight at the
            // eye. The camera's right vector then stands in, avoiding a division by zero.
            side = len > 1e-6f ? side / len : view.right;
            EngineColor c = m_Colors[i];
            float w = m_Widths[i];
            var rc = Fogged(c, Vector3.Distance(eye, p), env);
            Vector3 left = p - side * (w * 0.5f), right = p + side * (w * 0.5f);
            // The first point only supplies an edge, so a strip of n points yields n - 1 quads.
            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(prevLeft, prevColor); Vertex(left, rc); Vertex(right, rc); Vertex(prevRight, prevColor);
                drawnItems++;
            }
            prevLeft = left; prevRight = right; prevColor = rc;
        }
    }

    public void DrawParticles(RenderScene scene, RenderEnvironment env, in FrameView view)
    {
        var systems = scene.particleSystems;
        Vector3 r = view.right, u = view.up;
        Rlgl.SetTexture(m_Disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            // Systems that have a particle mesh are not drawn as sprites here.
            if (ps.particleMesh != null) continue;
            foreach (ref readonly var p in ps.particles)
            {
                Vector3 c = ps.WorldPositionOf(p);
                // Half the size, since the corners are offset both ways from the centre along the
                // camera's right and up vectors.
                float h = ps.SizeOf(p) * 0.5f;
                var col = Fogged(ps.ColorOf(p), Vector3.Distance(view.eye, c), env);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(0, 0); V(c - r * h + u * h);
                Rlgl.TexCoord2f(0, 1); V(c - r * h - u * h);
                Rlgl.TexCoord2f(1, 1); V(c + r * h - u * h);
                Rlgl.TexCoord2f(1, 0); V(c + r * h + u * h);
                drawnItems++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Every vertex samples the same texel, so the texture adds no pattern along the ribbon.
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Blends colour towards the fog and leaves alpha alone: at fog 0.25, red 1 against fog red 0.6
    /// becomes 0.9.
    /// </summary>
    static RlColor Fogged(EngineColor c, float distance, RenderEnvironment env)
    {
        float f = env.FogAmount(distance);
        if (f > 0f) c = new EngineColor(c.r + (env.fogColor.r - c.r) * f, c.g + (env.fogColor.g - c.g) * f, c.b + (env.fogColor.b - c.b) * f, c.a);
        return SceneShader.ToRl(c);
    }

    /// <summary>
    /// Must run while the OpenGL context is still alive.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(m_Disc);
        Raylib.UnloadTexture(m_Shadow);
    }
}
