using System.Numerics;

namespace PaintArena.Engine;

/// <summary>A value picked between two bounds for each particle (equal bounds give a constant).</summary>
public struct FloatRange
{
    public float min, max;
    public FloatRange(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator FloatRange(float v) => new(v, v);
    public readonly float Lerp(float t) => min + (max - min) * t;
}

public enum ParticleShape { Point, Sphere, Hemisphere, Cone }
public enum ParticleSimulationSpace { World, Local }

/// <summary>A burst of <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle, in world space (or local, with a local simulation).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// A simple particle effect: bursts and a steady rate, each particle with a lifetime, speed,
/// size and colour that change over its life, pulled by gravity. Simulated in the engine (so
/// tests see the same particles the window draws); drawn as soft round sprites, or as a mesh.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] m_Particles = new Particle[16];
    int m_Count;
    bool m_Playing, m_Emitting;
    float m_Time, m_RateAccumulator;
    int m_NextBurst;
    internal uint m_Random; // tests start two effects on one stream
    bool m_AutoPlayPending;
    // Nobody sees the run: particles keep their lives (a finished effect is reused, so when it
    // finishes is part of play) and their random draws, but not where they fly.
    bool m_Unwatched;

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public FloatRange startLifetime = 1f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 0.3f;
    public Color startColor = Color.white;
    /// <summary>Colour multiplied in at the end of a particle's life (blended from white at birth).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Multiple of the scene's gravity (9.81 m/s² down).</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float rateOverTime;
    public List<ParticleBurst> bursts = new();
    public int maxParticles = 200;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.1f;
    /// <summary>Half angle of the cone, in degrees.</summary>
    public float shapeAngle = 25f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public bool useUnscaledTime;
    /// <summary>Drawn as this mesh when set; as camera-facing soft discs otherwise.</summary>
    public Mesh particleMesh;
    /// <summary>Lit by the scene light (mesh particles) or flat.</summary>
    public bool lit = true;

    public bool isPlaying => m_Playing;
    public bool isEmitting => m_Emitting;
    public bool isStopped => !m_Playing && m_Count == 0;
    public bool isPaused { get; private set; }
    public int particleCount => m_Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => m_Time;

    /// <summary>The live particles (read-only view; valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> particles => new(m_Particles, 0, m_Count);

    /// <summary>Whether particles are still alive or it is still playing.</summary>
    public bool IsAlive() => m_Playing || m_Count > 0;

    public void Play(bool withChildren = true)
    {
        m_AutoPlayPending = false;
        var family = Family(withChildren);
        for (int i = 0; i < family.Count; i++) family[i].PlayOne();
        Done(family);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        var family = Family(withChildren);
        for (int i = 0; i < family.Count; i++)
        {
            var ps = family[i];
            ps.m_Playing = false;
            ps.m_Emitting = false;
            ps.isPaused = false;
            if (clear) ps.m_Count = 0;
        }
        Done(family);
    }

    public void Pause(bool withChildren = true)
    {
        var family = Family(withChildren);
        for (int i = 0; i < family.Count; i++) family[i].isPaused = true;
        Done(family);
    }

    public void Clear(bool withChildren = true)
    {
        var family = Family(withChildren);
        for (int i = 0; i < family.Count; i++) family[i].m_Count = 0;
        Done(family);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the runtime calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (m_AutoPlayPending)
        {
            // Decided at the first step, so code that sets fields right after AddComponent is heard.
            m_AutoPlayPending = false;
            if (playOnAwake) PlayOne();
        }
        if (isPaused || dt <= 0f) return;
        Vector3 gravity = new(0f, -9.81f * gravityModifier, 0f);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref m_Particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                m_Particles[i] = m_Particles[--m_Count];
                i--;
                continue;
            }
            if (m_Unwatched) continue;
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
        }

        if (!m_Emitting)
        {
            if (m_Count == 0) m_Playing = false;
            return;
        }
        float before = m_Time;
        if (before == 0f && m_NextBurst == 0 && bursts.Count > 1) bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
        m_Time += dt;
        while (m_NextBurst < bursts.Count && bursts[m_NextBurst].time <= m_Time)
        {
            Emit(bursts[m_NextBurst].count);
            m_NextBurst++;
        }
        if (rateOverTime > 0f)
        {
            m_RateAccumulator += rateOverTime * (MathF.Min(m_Time, duration) - MathF.Min(before, duration));
            while (m_RateAccumulator >= 1f) { Spawn(); m_RateAccumulator -= 1f; }
        }
        if (m_Time >= duration)
        {
            if (loop)
            {
                m_Time -= duration;
                m_NextBurst = 0;
                // Bursts inside the part of the step that spilled into the next cycle.
                while (m_NextBurst < bursts.Count && bursts[m_NextBurst].time <= m_Time) Emit(bursts[m_NextBurst++].count);
                m_RateAccumulator += rateOverTime * m_Time;
                while (m_RateAccumulator >= 1f) { Spawn(); m_RateAccumulator -= 1f; }
            }
            else
            {
                m_Emitting = false;
            }
        }
        if (!m_Emitting && m_Count == 0) m_Playing = false;
    }

    /// <summary>Colour of a particle now: its start colour blended towards <see cref="endColor"/>.</summary>
    public Color ColorOf(in Particle p) => p.startColor * Color.Lerp(Color.white, endColor, p.normalizedAge);
    public float SizeOf(in Particle p) => p.startSize * (1f + (endSizeMultiplier - 1f) * Mathf.Clamp01(p.normalizedAge));

    /// <summary>World position of a particle (local simulations follow the object).</summary>
    public Vector3 WorldPositionOf(in Particle p)
        => simulationSpace == ParticleSimulationSpace.Local ? transform.TransformPoint(p.position) : p.position;

    void PlayOne()
    {
        if (m_Playing && !isPaused && m_Emitting) return;
        if (isPaused && m_Playing) { isPaused = false; return; }
        isPaused = false;
        m_Playing = true;
        m_Emitting = true;
        m_Time = 0f;
        m_RateAccumulator = 0f;
        m_NextBurst = 0;
    }

    // Effects are played many times a second: the family is gathered into one list kept per
    // thread (a call made while it is in use gets a list of its own).
    [ThreadStatic] static List<ParticleSystem> t_Family;

    List<ParticleSystem> Family(bool withChildren)
    {
        var list = t_Family ?? new List<ParticleSystem>();
        t_Family = null;
        if (!withChildren || gameObject == null) list.Add(this);
        else gameObject.CollectInChildren(list, true);
        return list;
    }

    static void Done(List<ParticleSystem> family)
    {
        family.Clear();
        t_Family = family;
    }

    void Spawn()
    {
        if (m_Count >= maxParticles) return;
        if (m_Count == m_Particles.Length) Array.Resize(ref m_Particles, Math.Min(maxParticles, m_Particles.Length * 2));
        if (m_Unwatched)
        {
            SpawnUnseen();
            return;
        }
        Vector3 dir, offset;
        switch (shape)
        {
            case ParticleShape.Point: dir = RandomUnit(); offset = Vector3.Zero; break;
            case ParticleShape.Sphere: dir = RandomUnit(); offset = dir * shapeRadius * Next(); break;
            case ParticleShape.Hemisphere:
                dir = RandomUnit(); dir.Y = MathF.Abs(dir.Y); offset = dir * shapeRadius * Next(); break;
            default:
            {
                // Around the object's up axis: the direction a fountain or a splash goes.
                float a = Next() * MathF.Tau;
                float spread = MathF.Sin(Mathf.Clamp(shapeAngle, 0f, 90f) * Mathf.Deg2Rad) * MathF.Sqrt(Next());
                var flat = new Vector3(MathF.Cos(a) * spread, 0f, MathF.Sin(a) * spread);
                dir = Vector3.Normalize(flat + Vector3.UnitY * MathF.Sqrt(MathF.Max(0f, 1f - spread * spread)));
                offset = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * shapeRadius * MathF.Sqrt(Next());
                break;
            }
        }
        ref var p = ref m_Particles[m_Count++];
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var rot = transform.rotation;
            p.position = transform.position + Vector3.Transform(offset, rot);
            p.velocity = Vector3.Transform(dir, rot) * startSpeed.Lerp(Next());
        }
        else
        {
            p.position = offset;
            p.velocity = dir * startSpeed.Lerp(Next());
        }
        p.age = 0f;
        p.lifetime = MathF.Max(1e-3f, startLifetime.Lerp(Next()));
        p.startSize = startSize.Lerp(Next());
        p.startColor = startColor;
    }

    /// <summary>A particle nobody sees: the same draws as <see cref="Spawn"/> (direction, offset, speed),
    /// then its life and size; it stays where it starts.</summary>
    void SpawnUnseen()
    {
        int draws = shape == ParticleShape.Point ? 2 : 3;
        for (int i = 0; i <= draws; i++) Next(); // and the speed
        ref var p = ref m_Particles[m_Count++];
        p.position = simulationSpace == ParticleSimulationSpace.World ? transform.position : Vector3.Zero;
        p.velocity = Vector3.Zero;
        p.age = 0f;
        p.lifetime = MathF.Max(1e-3f, startLifetime.Lerp(Next()));
        p.startSize = startSize.Lerp(Next());
        p.startColor = startColor;
    }

    // Own random stream: particles must not shift the game's seeded sequence.
    float Next()
    {
        if (m_Random == 0) m_Random = (uint)GetInstanceID() * 2654435761u | 1u;
        m_Random ^= m_Random << 13; m_Random ^= m_Random >> 17; m_Random ^= m_Random << 5;
        return (m_Random >> 8) * (1f / 16777216f);
    }

    Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    protected internal override void EngineEnable()
    {
        m_Unwatched = Runtime.Unwatched;
        RenderScene.Of(this)?.Add(this);
        m_AutoPlayPending = true;
    }

    protected internal override void EngineDisable(bool byDeactivation)
    {
        RenderScene.Of(this)?.Remove(this);
        Stop(false, clear: true);
    }
}
