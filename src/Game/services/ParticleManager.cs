using System.Collections;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Plays the framework's named particle effects at a position, optionally later.</summary>
public class ParticleManager : Behaviour, IHalvoManager
{
    public class Config
    {
        public Bindings.Particles particle;
        public Template particleSystem;
        public Vector3 positionOffset;
        public bool shouldLookInPalette;
    }

    public List<Config> particlesConfiguration = new();
    Dictionary<Bindings.Particles, Config> m_Particles = new(EnumComparer<Bindings.Particles>.Instance);
    // Finished copies that remove themselves (DestroyParticleAfter) come back here to be played
    // again: effects are played many times a second in a match, and a new copy each time was
    // most of a match's garbage.
    readonly Dictionary<Template, Stack<DestroyParticleAfter>> m_Spare = new();

    public void Init()
    {
        m_Particles = new Dictionary<Bindings.Particles, Config>(EnumComparer<Bindings.Particles>.Instance);
        foreach (var c in particlesConfiguration) m_Particles.Add(c.particle, c);
    }

    /// <summary>A copy of the effect without a parent at <paramref name="position"/> plus the
    /// configured offset, playing. An unknown value throws <see cref="KeyNotFoundException"/>.</summary>
    public ParticleSystem PlayParticle(Bindings.Particles particle, Vector3 position, Quaternion? rotation = null, Vector3? localScale = null)
    {
        var config = m_Particles[particle];
        var go = Reuse(config.particleSystem) ?? Lend(config.particleSystem.Instantiate(), config.particleSystem);
        var t = go.transform;
        t.position = position + config.positionOffset;
        if (rotation.HasValue) t.rotation = rotation.Value;
        if (localScale.HasValue) t.localScale = localScale.Value;
        var effect = EffectOn(go);
        effect?.Play();
        return effect;
    }

    GameObject Reuse(Template template)
    {
        if (!m_Spare.TryGetValue(template, out var spare)) return null;
        while (spare.Count > 0)
        {
            var copy = spare.Pop();
            if (copy == null) continue; // destroyed while spare (a scene change)
            var go = copy.gameObject;
            copy.Restarted();
            go.SetActive(true);
            return go;
        }
        return null;
    }

    GameObject Lend(GameObject go, Template template)
    {
        var after = go.GetComponent<DestroyParticleAfter>();
        if (after != null && !after.DestroyParent) after.Lend(this, template);
        return go;
    }

    /// <summary>A finished copy handed back by its <see cref="DestroyParticleAfter"/>: hidden until played
    /// again, kept under this manager so it outlives the scene it played in.</summary>
    internal void TakeBack(DestroyParticleAfter copy, Template template)
    {
        var effect = EffectOn(copy.gameObject);
        if (effect != null) { effect.Stop(true, true); }
        copy.gameObject.SetActive(false);
        copy.transform.SetParent(transform, false);
        if (!m_Spare.TryGetValue(template, out var spare)) m_Spare[template] = spare = new Stack<DestroyParticleAfter>();
        spare.Push(copy);
    }

    /// <summary>Makes hidden copies of an effect until <paramref name="count"/> wait to be played, so a
    /// level that plays it often makes them while it loads rather than during play. Only effects
    /// that remove themselves when done come back to be played again; others are left alone.</summary>
    public void Prepare(Bindings.Particles particle, int count)
    {
        if (!m_Particles.TryGetValue(particle, out var config) || config.particleSystem == null) return;
        var template = config.particleSystem;
        int have = m_Spare.TryGetValue(template, out var spare) ? spare.Count : 0;
        int systems = 0;
        for (int i = have; i < count; i++)
        {
            var go = template.Instantiate(transform);
            var copy = go.GetComponent<DestroyParticleAfter>();
            if (copy == null || copy.DestroyParent)
            {
                Destroy(go);
                break;
            }
            systems += go.GetComponentsInChildren<ParticleSystem>(true).Length;
            Lend(go, template);
            TakeBack(copy, template);
        }
        // The copies join the draw lists when they play.
        if (systems > 0) Runtime.Current?.GetSystem<RenderScene>()?.PrepareParticles(systems);
    }

    /// <summary>A copy of the effect under <paramref name="parent"/> at a local position, not played.</summary>
    public ParticleSystem SpawnParticle(Bindings.Particles particle, Transform parent, Vector3 position, Quaternion? rotation = null, Vector3? localScale = null)
    {
        var config = m_Particles[particle];
        var go = config.particleSystem.Instantiate(parent);
        var t = go.transform;
        t.localPosition = position + config.positionOffset;
        if (rotation.HasValue) t.localRotation = rotation.Value;
        if (localScale.HasValue) t.localScale = localScale.Value;
        return EffectOn(go);
    }

    public void PlayParticleAfter(Bindings.Particles particle, Vector3 position, float timeOffset)
        => StartCoroutine(PlayAfter(particle, position, timeOffset));

    IEnumerator PlayAfter(Bindings.Particles particle, Vector3 position, float timeOffset)
    {
        yield return new WaitForSeconds(timeOffset);
        PlayParticle(particle, position);
    }

    static ParticleSystem EffectOn(GameObject go) => go.GetComponent<ParticleSystem>() ?? go.GetComponentInChildren<ParticleSystem>();
}
