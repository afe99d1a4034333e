/*
 * Turns the scene state into draw calls once a frame. Render picks the camera, runs Prepare for
 * two frames after a scene change, paints the background, calls Draw3D and then draws the
 * interface on top. CollectBatches sorts renderers and mesh particles into batches keyed by
 * shading mode, mesh and texture; DrawBatches draws each batch merged or instanced. Batches
 * outlive the frame: their m_Frame stamp tells whether their lists belong to the current one, and
 * BatchFor empties them on first use. m_Instances is shared scratch, so a batch must be drawn
 * before the next is written.
 */
using System.Numerics;
using PaintArena.Engine;
using Raylib_cs;
using EngineColor = PaintArena.Engine.Color;
using EngineImage = PaintArena.Engine.Image;
using EngineMesh = PaintArena.Engine.Mesh;
using EngineTexture = PaintArena.Engine.Texture;
using RlColor = Raylib_cs.Color;

namespace PaintArena.Desktop;

/// <summary>
/// Draws a runtime's scene: sky, lit meshes batched by mesh (one instanced call per mesh, with
/// per-renderer colours), soft blob shadows, trails, lines and particles, then the interface.
/// </summary>
public sealed class SceneRenderer : ISceneRenderer
{
    /// <summary>Meshes drawn more often than this per frame (voxels) get no blob shadows.</summary>
    const int ShadowBatchLimit = 64;

    /// <summary>Batches with at least this many copies of a small mesh are drawn merged (see <see cref="MergedMesh"/>).</summary>
    const int MergeThreshold = 128;

    /// <summary>Bytes of merged copies a batch may reserve when a level loads.</summary>
    const int PreparedMergedBytes = 2 << 20;

    /// <summary>
    /// GPU buffers and contents for one mesh and texture in one shading mode. The lists are valid
    /// only while lastUsedFrame equals m_Frame; otherwise they still hold an earlier frame's
    /// entries.
    /// </summary>
    sealed class Batch
    {
        public GpuMesh gpu;
        /// <summary>
        /// Null while the batch is drawn instanced; once set it takes over the renderers, and gpu
        /// is left with the mesh particles.
        /// </summary>
        public MergedMesh merged;
        public readonly List<MeshRenderer> renderers = new(64);
        // Particle systems drawn as this mesh this frame, and their particles.
        public readonly List<ParticleSystem> particleSystems = new(4);
        public int particles;
        public int lastUsedFrame;
        // Made when the scene loaded for what it may show later: kept until the next scene.
        public bool prepared;

        public int total => renderers.Count + particles;
    }

    readonly SceneShader m_Shader;
    // By shading mode, then by mesh and texture.
    readonly Dictionary<(EngineMesh mesh, EngineTexture texture), Batch>[] m_Batches = { new(32), new(32), new(32) };
    // Instances of the batch being drawn (GpuMesh.InstanceFloats each), shared by all batches.
    float[] m_Instances = new float[GpuMesh.InstanceFloats * 1024];
    /// <summary>
    /// The scene last prepared for; a different active scene restarts the preparation.
    /// </summary>
    Scene m_Scene;
    int m_PrepareFrames;
    readonly SceneShader m_TexturedShader;
    readonly TextureCache m_Textures = new();
    string m_AssetsPath;
    Light m_Light;
    RenderEnvironment m_Env;
    readonly List<Renderer> m_ShadowCasters = new();
    readonly List<(MeshRenderer renderer, Batch batch)> m_ShadowCandidates = new(256);
    readonly EffectsPainter m_Effects;
    readonly LodChains m_Lods = new();
    readonly List<KeyValuePair<(EngineMesh mesh, EngineTexture texture), Batch>> m_Order = new(64);
    readonly UiPainter m_Ui;
    readonly PostEffect m_Post = new();
    int m_Frame;
    /// <summary>
    /// One variable selects the output: 1 prints times per stage, alloc prints the bytes allocated
    /// per frame.
    /// </summary>
    static readonly bool s_Profile = Environment.GetEnvironmentVariable("PAINTARENA_PROFILE") == "1";
    static readonly bool s_Allocations = Environment.GetEnvironmentVariable("PAINTARENA_PROFILE") == "alloc";
    /// <summary>
    /// Prints the time since t and moves t on, so that a chain of calls times consecutive stages.
    /// </summary>
    static void Mark(string what, ref long t)
    {
        if (!s_Profile) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        Console.WriteLine($"  {what}: {System.Diagnostics.Stopwatch.GetElapsedTime(t, now).TotalMilliseconds:0.00} ms");
        t = now;
    }

    /// <summary>What the last frame drew, for benchmarks and the frame log.</summary>
    public int lastDrawCalls { get; private set; }
    /// <summary>
    /// Counts the copies held by the drawn batches, including those the merged path then culls.
    /// </summary>
    public int lastInstances { get; private set; }
    public double lastCpuMilliseconds { get; private set; }


    public SceneRenderer()
    {
        m_Shader = new SceneShader();
        m_TexturedShader = new SceneShader(textured: true);
        m_Effects = new EffectsPainter();
        m_Ui = new UiPainter();
    }

    public void Render(Runtime runtime, int width, int height)
    {
        long allocated = s_Allocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Frame++;
        lastDrawCalls = 0;
        lastInstances = 0;
        var scene = runtime.FindSystem<RenderScene>();
        var env = runtime.GetSystem<RenderEnvironment>();
        var cam = scene != null ? MainCamera(scene) : null;
        m_AssetsPath = runtime.AssetsPath;
        // A new active scene drops the prepared mark from all batches; Prepare sets it again on
        // those the new level needs, and the rest become open to eviction.
        if (!ReferenceEquals(runtime.Scenes.ActiveScene, m_Scene))
        {
            m_Scene = runtime.Scenes.ActiveScene;
            // The level is built in the load frame and the one after it.
            m_PrepareFrames = 2;
            foreach (var d in m_Batches)
                foreach (var b in d.Values) b.prepared = false;
        }
        // The count only runs down when a RenderScene exists, so one that turns up late still gets
        // both passes.
        if (m_PrepareFrames > 0 && scene != null)
        {
            m_PrepareFrames--;
            Prepare(runtime);
        }

        // Only the grayscale shader is honoured here; a camera with another effect is drawn
        // straight to the window.
        var effect = cam?.postEffect;
        bool post = effect != null && effect.shaderName == PaintArena.Engine.Material.GrayscaleShader;
        if (post) m_Post.Begin(width, height);
        long tb = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawBackground(cam, env, width, height);
        Mark("background", ref tb);
        if (scene != null && (cam != null || scene.meshRenderers.Count > 0))
        {
            // Without a camera the scene is still shown, from a default view over the origin.
            var view = cam != null ? new FrameView(cam, width, height) : FrameView.Default(width, height);
            Draw3D(scene, env, view);
        }
        // Ends before the interface is drawn, which therefore keeps its colours. Without an
        // _Amount property the picture turns fully grey.
        if (post) m_Post.EndGrayscale(effect.HasProperty("_Amount") ? effect.GetFloat("_Amount") : 1f);
        long tu = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Ui.Draw(runtime, width, height);
        Mark("ui", ref tu);

        lastCpuMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (s_Allocations) Console.WriteLine($"  render allocated {GC.GetAllocatedBytesForCurrentThread() - allocated} bytes");
    }

    /// <summary>
    /// The first camera tagged MainCamera wins, else the first in the list, else null.
    /// </summary>
    static Camera MainCamera(RenderScene scene)
    {
        Camera first = null;
        // Indexed: a foreach over the read-only list boxes its enumerator, every frame.
        var cameras = scene.cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.CompareTag("MainCamera")) return c;
            first ??= c;
        }
        return first;
    }

    static void DrawBackground(Camera cam, RenderEnvironment env, int w, int h)
    {
        if (cam != null && cam.clearFlags == CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(SceneShader.ToRl(cam.backgroundColor));
            return;
        }
        Raylib.ClearBackground(SceneShader.ToRl(env.skyHorizonColor));
        // Sky from the top down to the horizon; below the horizon the fog colour, where the ground fades into.
        float horizon = 0.55f;
        if (cam != null)
        {
            // Where the horizon crosses the middle of the screen for this camera's pitch.
            var f = Vector3.Transform(Vector3.UnitZ, cam.viewRotation);
            // Positive pitch looks down, and horizon is a fraction of the height from the top. A
            // level camera gives 0.5; with a 60 degree field of view, 30 degrees down brings it to
            // the top edge (0.5 - 0.5 = 0) and 30 degrees up to the bottom edge.
            float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
            float half = cam.fieldOfView * 0.5f * MathF.PI / 180f;
            horizon = Math.Clamp(0.5f - MathF.Tan(pitch) / MathF.Tan(half) * 0.5f, 0f, 1f);
        }
        int hy = (int)(h * horizon);
        Raylib.DrawRectangleGradientV(0, 0, w, Math.Max(1, hy), SceneShader.ToRl(env.skyColor), SceneShader.ToRl(env.skyHorizonColor));
        if (hy < h)
            Raylib.DrawRectangleGradientV(0, hy, w, h - hy, SceneShader.ToRl(env.skyHorizonColor), SceneShader.ToRl(env.fog ? env.fogColor : env.skyHorizonColor));
        // The rectangles may still be waiting in raylib's batch; sending them here counts their
        // cost as driver time.
        long gl = DriverClock.Begin();
        Rlgl.DrawRenderBatchActive();
        DriverClock.End(gl);
    }

    void Draw3D(RenderScene scene, RenderEnvironment env, in FrameView view)
    {
        // 2D shapes still waiting must be drawn with the old matrices before these are replaced.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedModelView = Rlgl.GetMatrixModelview();
        // raylib takes column-vector matrices, so the row-vector ones are transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // Kept for DrawBatches, which has to start the shaders again around a textured batch.
        m_Light = scene.mainLight;
        m_Env = env;
        CollectBatches(scene, view);
        Mark("collect", ref t);
        m_Shader.Begin(view, scene.mainLight, env);
        DrawBatches((int)ShadingMode.Lit, false, view);
        m_Shader.SetUnlit(true);
        DrawBatches((int)ShadingMode.Unlit, false, view);
        Rlgl.DisableShader();
        Mark("opaque", ref t);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Shadows go over the finished opaque scene: they are tested against its depth but write
        // none, so they cannot hide one another.
        m_Effects.DrawShadows(m_ShadowCasters, view);
        if (s_Profile) Console.WriteLine($"  shadows: {m_Effects.drawnItems} of {m_ShadowCasters.Count} casters");
        Mark("shadows", ref t);

        m_Shader.Begin(view, scene.mainLight, env);
        DrawBatches((int)ShadingMode.Transparent, true, view);
        Rlgl.DisableShader();

        m_Effects.DrawTrails(scene, env, view);
        m_Effects.DrawLines(scene, env, view);
        m_Effects.DrawParticles(scene, env, view);
        // Effects still in raylib's batch must go out before the matrices are restored, or they
        // would be drawn with the 2D ones.
        long gl = DriverClock.Begin();
        Rlgl.DrawRenderBatchActive();
        DriverClock.End(gl);
        Mark("effects", ref t);
        lastDrawCalls += m_Effects.drawnItems > 0 ? 1 : 0;

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    void CollectBatches(RenderScene scene, in FrameView view)
    {
        float pixelsPerUnit = view.pixelsPerUnitAtOne;
        m_ShadowCasters.Clear();
        m_ShadowCandidates.Clear();
        var renderers = scene.meshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh == null) continue;
            // From here on the chosen level is the batch key, so copies of one shape at different
            // distances can land in different batches.
            mesh = m_Lods.Pick(mesh, r.transform, view, pixelsPerUnit);
            var mat = r.sharedMaterial;
            // A renderer without a material counts as lit and untextured.
            int mode = (int)(mat?.shading ?? ShadingMode.Lit);
            var b = BatchFor(mesh, mode, mat?.mainTexture);
            b.renderers.Add(r);
            if (r.castShadows && mode != (int)ShadingMode.Transparent) m_ShadowCandidates.Add((r, b));
        }
        // A second pass, because a batch's size is known only once all renderers are in. The limit
        // applies per batch: 65 copies at one level of detail cast nothing, while 40 at one level
        // and 40 at another all do.
        for (int i = 0; i < m_ShadowCandidates.Count; i++)
            if (m_ShadowCandidates[i].batch.renderers.Count <= ShadowBatchLimit) m_ShadowCasters.Add(m_ShadowCandidates[i].renderer);
        // Particles drawn as meshes join the batch of their mesh.
        var systems = scene.particleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleMesh == null || ps.particleCount == 0) continue;
            var b = BatchFor(ps.particleMesh, ps.lit ? (int)ShadingMode.Lit : (int)ShadingMode.Unlit, null);
            b.particleSystems.Add(ps);
            b.particles += ps.particleCount;
        }
    }

    /// <summary>Writes the particles of the batch's mesh particle systems after <paramref name="count"/> instances.</summary>
    void WriteParticles(Batch b, ref int count)
    {
        for (int s = 0; s < b.particleSystems.Count; s++)
        {
            var ps = b.particleSystems[s];
            foreach (ref readonly var p in ps.particles)
            {
                EngineColor c = ps.ColorOf(p);
                float size = ps.SizeOf(p);
                // Row-vector order: scale about the origin first, then move.
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(ps.WorldPositionOf(p));
                GpuMesh.Write(m_Instances, count++, world, new Vector4(c.r, c.g, c.b, 1f));
            }
        }
    }

    /// <summary>
    /// Doubles until n instances fit: from 1024, a need of 1500 gives 2048. Growing drops the old
    /// contents, so call it before the first Write of a batch.
    /// </summary>
    void ReserveInstances(int n)
    {
        if (n * GpuMesh.InstanceFloats <= m_Instances.Length) return;
        int size = m_Instances.Length;
        while (size < n * GpuMesh.InstanceFloats) size *= 2;
        m_Instances = new float[size];
    }

    readonly Dictionary<(EngineMesh mesh, int mode, EngineTexture texture), int> m_Expected = new();
    readonly List<MeshRenderer> m_FoundRenderers = new();
    readonly List<ParticleSystem> m_FoundSystems = new();
    readonly List<EngineImage> m_FoundImages = new();

    /// <summary>
    /// Makes the batches and buffers for everything the loaded level holds, shown or not yet
    /// (pooled blobs, their rims, lighter stand-ins), so play itself allocates nothing here.
    /// </summary>
    void Prepare(Runtime runtime)
    {
        m_Expected.Clear();
        m_FoundRenderers.Clear();
        m_FoundSystems.Clear();
        m_FoundImages.Clear();
        foreach (var sc in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.PersistentScene })
        {
            if (sc == null) continue;
            foreach (var root in sc.GetRootGameObjects())
            {
                m_FoundRenderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(true));
                m_FoundSystems.AddRange(root.GetComponentsInChildren<ParticleSystem>(true));
                m_FoundImages.AddRange(root.GetComponentsInChildren<EngineImage>(true));
            }
        }
        int shadowed = 0;
        foreach (var r in m_FoundRenderers)
        {
            if (r.mesh == null) continue;
            var mat = r.sharedMaterial;
            int mode = (int)(mat?.shading ?? ShadingMode.Lit);
            // A copy may be drawn at any level as it moves, so it counts once for each: 200 cubes
            // with four levels give 200 expected copies of each of the four meshes.
            foreach (var mesh in m_Lods.LevelsOf(r.mesh)) Expect(mesh, mode, mat?.mainTexture, 1);
            if (r.castShadows) shadowed++;
        }
        foreach (var ps in m_FoundSystems)
            if (ps.particleMesh != null) Expect(ps.particleMesh, ps.lit ? (int)ShadingMode.Lit : (int)ShadingMode.Unlit, null, ps.maxParticles);
        int most = 0;
        foreach (var (key, n) in m_Expected)
        {
            var dict = m_Batches[key.mode];
            if (!dict.TryGetValue((key.mesh, key.texture), out var b))
            {
                b = new Batch { gpu = new GpuMesh(key.mesh), lastUsedFrame = m_Frame };
                dict[(key.mesh, key.texture)] = b;
            }
            b.prepared = true;
            // Room for what joins in play (shots, more blobs) without growing mid-match.
            b.renderers.EnsureCapacity(n + n / 2 + 16);
            // Textured and transparent batches stay instanced: a merged vertex has no texture
            // coordinates and its alpha is always 255.
            if (n >= MergeThreshold && key.texture == null && key.mode != (int)ShadingMode.Transparent && MergedMesh.Suits(key.mesh))
            {
                if (b.merged == null || b.merged.meshVersion != key.mesh.version)
                {
                    b.merged?.Dispose();
                    b.merged = new MergedMesh(key.mesh);
                }
                // Every copy of a lighter stand-in's full shape counts for each level; the budget
                // keeps the finer levels, which few copies use at once, from reserving for all.
                b.merged.Reserve(Math.Min(n + n / 4, MergedMesh.CopiesWithin(key.mesh, PreparedMergedBytes)));
            }
            most = Math.Max(most, n);
        }
        // Headroom of half again plus 64: a largest batch of 200 reserves 364 instances.
        ReserveInstances(most + most / 2 + 64);
        m_ShadowCandidates.EnsureCapacity(shadowed + shadowed / 2 + 64);
        m_ShadowCasters.Capacity = Math.Max(m_ShadowCasters.Capacity, 256);
        m_Order.EnsureCapacity(m_Batches[0].Count + m_Batches[1].Count + m_Batches[2].Count + 16);
        m_Ui.Prepare(runtime, m_FoundImages);
        // Emptied again so that these lists do not keep the level's objects alive after it is
        // left.
        m_FoundRenderers.Clear();
        m_FoundSystems.Clear();
        m_FoundImages.Clear();
    }

    /// <summary>
    /// Adds to the count for the key; TryGetValue leaves n at 0 for a new one.
    /// </summary>
    void Expect(EngineMesh mesh, int mode, EngineTexture texture, int count)
    {
        m_Expected.TryGetValue((mesh, mode, texture), out int n);
        m_Expected[(mesh, mode, texture)] = n + count;
    }

    /// <summary>
    /// The batch BatchFor returned last, which saves a lookup when neighbours in the renderer list
    /// share one. Mode -1 matches no request, so the null batch is not read before the first
    /// lookup.
    /// </summary>
    EngineMesh m_LastBatchMesh;
    EngineTexture m_LastBatchTexture;
    int m_LastBatchMode = -1;
    Batch m_LastBatch;

    Batch BatchFor(EngineMesh mesh, int mode, EngineTexture texture)
    {
        // The stamp check matters too: a batch from an earlier frame still has to be emptied
        // below, and one evicted since is never current.
        if (ReferenceEquals(mesh, m_LastBatchMesh) && ReferenceEquals(texture, m_LastBatchTexture) && mode == m_LastBatchMode && m_LastBatch.lastUsedFrame == m_Frame)
            return m_LastBatch;
        var dict = m_Batches[mode];
        if (!dict.TryGetValue((mesh, texture), out var b))
        {
            b = new Batch { gpu = new GpuMesh(mesh) };
            dict[(mesh, texture)] = b;
        }
        // First request this frame: the earlier contents go, while the lists keep their capacity.
        if (b.lastUsedFrame != m_Frame)
        {
            b.lastUsedFrame = m_Frame;
            b.particles = 0;
            b.renderers.Clear();
            b.particleSystems.Clear();
        }
        (m_LastBatchMesh, m_LastBatchTexture, m_LastBatchMode, m_LastBatch) = (mesh, texture, mode, b);
        return b;
    }

    /// <summary>
    /// Draws the batches of one shading mode; expects m_Shader already begun and leaves it begun
    /// for the caller.
    /// </summary>
    void DrawBatches(int mode, bool blended, in FrameView view)
    {
        var dict = m_Batches[mode];
        if (blended) Rlgl.DisableDepthMask();
        (EngineMesh, EngineTexture)? evict = null;
        // Crowds first: the ground behind them then fails the depth test before any shading.
        m_Order.Clear();
        foreach (var kv in dict) m_Order.Add(kv);
        // A handful of batches: an insertion sort, which unlike List.Sort allocates nothing.
        for (int i = 1; i < m_Order.Count; i++)
        {
            var item = m_Order[i];
            int j = i - 1;
            // Only strictly smaller totals move, so equal batches keep their order; totals of 5,
            // 200, 30 end as 200, 30, 5. Batches unused this frame are sorted by their old totals
            // and skipped below.
            for (; j >= 0 && m_Order[j].Value.total < item.Value.total; j--) m_Order[j + 1] = m_Order[j];
            m_Order[j + 1] = item;
        }
        foreach (var (key, b) in m_Order)
        {
            var mesh = key.mesh;
            if (b.lastUsedFrame != m_Frame)
            {
                // Meshes nobody draws any more (a rebuilt tube) give their GPU memory back.
                if (!b.prepared && m_Frame - b.lastUsedFrame > 300) evict = key;
                continue;
            }
            int total = b.total;
            // A batch made by Prepare carries that frame's stamp but may hold nothing.
            if (total == 0) continue;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int calls = 0;
            uint texId = key.texture != null ? m_Textures.IdOf(key.texture, m_AssetsPath) : 0;
            // Once merged a batch stays merged: a crowd that hovers about the threshold would
            // otherwise rebuild its merged copies (megabytes) each time it crosses.
            if (!blended && texId == 0 && (b.merged != null || b.renderers.Count >= MergeThreshold) && MergedMesh.Suits(mesh))
            {
                // Merged copies hold the mesh's geometry as it was, so an edited mesh needs new
                // ones.
                if (b.merged == null || b.merged.meshVersion != mesh.version)
                {
                    b.merged?.Dispose();
                    b.merged = new MergedMesh(mesh);
                }
                // Instanced draws read these attributes per instance, merged ones need them
                // constant.
                MergedMesh.SetWorldSpaceDefaults();
                b.merged.Draw(b.renderers, view, out calls);
                if (b.particles > 0)
                {
                    // Mesh particles of the same shape still go instanced.
                    int count = 0;
                    // The renderers are already drawn merged, so only particles take up instances,
                    // from index 0.
                    ReserveInstances(b.particles);
                    WriteParticles(b, ref count);
                    if (b.gpu.IsStale) b.gpu.Upload();
                    b.gpu.Draw(m_Instances, count);
                    calls++;
                }
            }
            else
            {
                // Reached with merged copies when the mesh has grown past Suits or its texture now
                // has an id; they would only hold memory.
                if (b.merged != null) { b.merged.Dispose(); b.merged = null; }
                ReserveInstances(total);
                int count = 0;
                var list = b.renderers;
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    EngineColor c = r.color;
                    // The renderer's alpha counts only in the transparent pass.
                    GpuMesh.Write(m_Instances, count++, r.transform.localToWorldMatrix, new Vector4(c.r, c.g, c.b, blended ? c.a : 1f));
                }
                WriteParticles(b, ref count);
                if (b.gpu.IsStale) b.gpu.Upload();
                if (texId != 0)
                {
                    m_TexturedShader.Begin(view, m_Light, m_Env);
                    m_TexturedShader.SetUnlit(mode == (int)ShadingMode.Unlit);
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(texId);
                    b.gpu.Draw(m_Instances, count);
                    Rlgl.DisableTexture();
                    // Later batches in this pass expect m_Shader with the unlit setting of the
                    // mode, so both are put back.
                    m_Shader.Begin(view, m_Light, m_Env);
                    m_Shader.SetUnlit(mode == (int)ShadingMode.Unlit);
                }
                else b.gpu.Draw(m_Instances, count);
                calls = 1;
            }
            if (s_Profile) Console.WriteLine($"  draw {mesh.name} x{total}: {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.00} ms");
            lastDrawCalls += calls;
            lastInstances += total;
        }
        // At most one batch a call is released, the last one found; others wait for a later frame.
        // Its GPU buffers must go before the entry, which holds the only lasting way to reach
        // them.
        if (evict is { } gone)
        {
            dict[gone].gpu.Dispose();
            dict[gone].merged?.Dispose();
            dict.Remove(gone);
        }
        if (blended) Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        // Each batch owns its instanced buffers and, if merged, its copies, prepared or not.
        foreach (var d in m_Batches)
            foreach (var b in d.Values) { b.gpu.Dispose(); b.merged?.Dispose(); }
        m_Shader.Dispose();
        m_TexturedShader.Dispose();
        m_Textures.Dispose();
        m_Effects.Dispose();
        m_Ui.Dispose();
        m_Post.Dispose();
    }


}
