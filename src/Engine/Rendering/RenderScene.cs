namespace PaintArena.Engine;

/// <summary>
/// What there is to draw: every live renderer, light and camera of the runtime, kept as flat
/// lists so a back end never walks the hierarchy. After <c>LateUpdate</c> it places the
/// cameras, records trail points and advances particles, so all of it runs headless too.
/// </summary>
public sealed class RenderScene : RuntimeSystem
{
    readonly List<MeshRenderer> m_Meshes = new();
    readonly List<TrailRenderer> m_Trails = new();
    readonly List<LineRenderer> m_Lines = new();
    readonly List<ParticleSystem> m_Particles = new();
    readonly List<Light> m_Lights = new();
    readonly List<Camera> m_Cameras = new();
    readonly List<VirtualCamera> m_VirtualCameras = new();
    readonly List<CameraBrain> m_Brains = new();
    int m_ActivationCounter;

    public override int Order => 500;

    public IReadOnlyList<MeshRenderer> meshRenderers => m_Meshes;
    public IReadOnlyList<TrailRenderer> trailRenderers => m_Trails;
    public IReadOnlyList<LineRenderer> lineRenderers => m_Lines;
    public IReadOnlyList<ParticleSystem> particleSystems => m_Particles;
    public IReadOnlyList<Light> lights => m_Lights;
    public IReadOnlyList<Camera> cameras => m_Cameras;
    public IReadOnlyList<VirtualCamera> virtualCameras => m_VirtualCameras;

    /// <summary>Grows whenever a renderer joins or leaves; back ends may key caches on it.</summary>
    public int membershipVersion { get; private set; }

    public static RenderScene Get() => Runtime.Current.GetSystem<RenderScene>();
    internal static RenderScene Of(Component c) => c.gameObject?.Runtime?.GetSystem<RenderScene>();

    /// <summary>The first enabled directional light, or null.</summary>
    public Light mainLight
    {
        get
        {
            foreach (var l in m_Lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Makes room for <paramref name="meshes"/> more mesh renderers and <paramref name="trails"/>
    /// more trails than there are now, so objects a level made hidden (spare blobs, shots) join without growing the lists.</summary>
    public void PrepareRenderers(int meshes, int trails)
    {
        m_Meshes.EnsureCapacity(m_Meshes.Count + meshes);
        m_Trails.EnsureCapacity(m_Trails.Count + trails);
    }

    /// <summary>Makes room for <paramref name="count"/> more particle systems than play now, for effects
    /// a level made spare (splashes) that play during the match.</summary>
    public void PrepareParticles(int count) => m_Particles.EnsureCapacity(m_Particles.Count + count);

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: AddSlot(m_Meshes, m); break;
            case TrailRenderer t: AddSlot(m_Trails, t); break;
            case LineRenderer l: AddSlot(m_Lines, l); break;
        }
        membershipVersion++;
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: RemoveSlot(m_Meshes, m); break;
            case TrailRenderer t: RemoveSlot(m_Trails, t); break;
            case LineRenderer l: RemoveSlot(m_Lines, l); break;
        }
        membershipVersion++;
    }

    static void AddSlot<T>(List<T> list, T r) where T : Renderer
    {
        if (r.m_Slot >= 0) return;
        r.m_Slot = list.Count;
        list.Add(r);
    }

    static void RemoveSlot<T>(List<T> list, T r) where T : Renderer
    {
        int i = r.m_Slot;
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].m_Slot = i;
        list.RemoveAt(last);
        r.m_Slot = -1;
    }

    internal void Add(ParticleSystem p) { if (!m_Particles.Contains(p)) m_Particles.Add(p); }
    internal void Remove(ParticleSystem p) => m_Particles.Remove(p);
    internal void Add(Light l) { if (!m_Lights.Contains(l)) m_Lights.Add(l); }
    internal void Remove(Light l) => m_Lights.Remove(l);
    internal void Add(Camera c) { if (!m_Cameras.Contains(c)) m_Cameras.Add(c); }
    internal void Remove(Camera c) => m_Cameras.Remove(c);
    internal void Add(CameraBrain b) { if (!m_Brains.Contains(b)) m_Brains.Add(b); }
    internal void Remove(CameraBrain b) => m_Brains.Remove(b);

    internal void Add(VirtualCamera v)
    {
        v.m_ActivationIndex = ++m_ActivationCounter;
        if (!m_VirtualCameras.Contains(v)) m_VirtualCameras.Add(v);
    }

    internal void Remove(VirtualCamera v) => m_VirtualCameras.Remove(v);

    /// <summary>The virtual camera a brain shows: highest priority, then the most recently activated.</summary>
    public VirtualCamera LiveVirtualCamera()
    {
        VirtualCamera best = null;
        foreach (var v in m_VirtualCameras)
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.m_ActivationIndex > best.m_ActivationIndex))
                best = v;
        return best;
    }

    protected internal override void PostLateUpdate()
    {
        var time = Runtime.Clock;
        if (!Runtime.Unwatched)
        {
            for (int i = 0; i < m_VirtualCameras.Count; i++) m_VirtualCameras[i].UpdateState(time.unscaledDeltaTime);
            for (int i = 0; i < m_Brains.Count; i++) m_Brains[i].Drive(LiveVirtualCamera());
            for (int i = 0; i < m_Trails.Count; i++) m_Trails[i].Sample(time.time);
        }
        // Particles run unwatched too: effects are pooled by whether they have finished.
        for (int i = 0; i < m_Particles.Count; i++) m_Particles[i].Simulate(m_Particles[i].useUnscaledTime ? time.unscaledDeltaTime : time.deltaTime);
    }
}
