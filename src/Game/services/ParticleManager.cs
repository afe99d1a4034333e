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
    Dictionary<Bindings.Particles, Config> m_Particles = new();

    public void Init()
    {
        m_Particles = new Dictionary<Bindings.Particles, Config>();
        foreach (var c in particlesConfiguration) m_Particles.Add(c.particle, c);
    }

    /// <summary>A copy of the effect without a parent at <paramref name="position"/> plus the
    /// configured offset, playing. An unknown value throws <see cref="KeyNotFoundException"/>.</summary>
    public ParticleSystem PlayParticle(Bindings.Particles particle, Vector3 position, Quaternion? rotation = null, Vector3? localScale = null)
    {
        var config = m_Particles[particle];
        var go = config.particleSystem.Instantiate();
        var t = go.transform;
        t.position = position + config.positionOffset;
        if (rotation.HasValue) t.rotation = rotation.Value;
        if (localScale.HasValue) t.localScale = localScale.Value;
        var effect = EffectOn(go);
        effect?.Play();
        return effect;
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
