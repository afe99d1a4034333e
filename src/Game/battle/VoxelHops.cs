using PaintArena.Engine;

/// <summary>
/// Height animations of voxels: the conversion hop and the wave's bounce. Thousands of voxels
/// may hop at once and a conversion must not allocate, so hops live in one array of slots
/// instead of one tween object each. Starting a hop on a voxel replaces the one it runs.
/// </summary>
public sealed class VoxelHops : RuntimeSystem
{
    /// <summary>One stage: move the height to a target (absolute above the rest height, or relative to the stage's start).</summary>
    public readonly struct Stage
    {
        public readonly float Value, Duration;
        public readonly bool FromRest;
        public readonly Ease Ease;

        public Stage(float value, float duration, Ease ease, bool fromRest)
        {
            Value = value; Duration = duration; Ease = ease; FromRest = fromRest;
        }
    }

    struct Hop
    {
        public Voxel Voxel;
        public Stage[] Stages;
        public bool Local;
        public int Stage;
        public float Elapsed, From, To;
    }

    Hop[] m_Hops = new Hop[256];
    int m_Count;

    public override int Order => 10;
    public int Running => m_Count;

    public bool IsHopping(Voxel voxel) => voxel.m_HopSlot >= 0 && voxel.m_HopSlot < m_Count && m_Hops[voxel.m_HopSlot].Voxel == (object)voxel;

    /// <summary>Stops a voxel's hop where it is, without finishing it.</summary>
    public void Kill(Voxel voxel)
    {
        if (!IsHopping(voxel)) return;
        RemoveAt(voxel.m_HopSlot);
    }

    /// <summary>Makes room for <paramref name="count"/> hops at once (the end-of-match wave can set a whole
    /// arena hopping), so the table grows while a level loads, not during play.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > m_Hops.Length) Array.Resize(ref m_Hops, count);
    }

    /// <summary>Starts a hop (replacing any running one). Stages are shared and must not change.</summary>
    public void Play(Voxel voxel, Stage[] stages, bool local)
    {
        int slot;
        if (IsHopping(voxel)) slot = voxel.m_HopSlot;
        else
        {
            if (m_Count == m_Hops.Length) Array.Resize(ref m_Hops, m_Hops.Length * 2);
            slot = m_Count++;
            voxel.m_HopSlot = slot;
        }
        ref var hop = ref m_Hops[slot];
        hop.Voxel = voxel;
        hop.Stages = stages;
        hop.Local = local;
        BeginStage(ref hop, 0);
    }

    protected override void PostUpdate() => Advance(Time.deltaTime);

    internal void Advance(float dt)
    {
        for (int i = 0; i < m_Count; i++)
        {
            ref var hop = ref m_Hops[i];
            var voxel = hop.Voxel;
            if (voxel.IsDestroyed) { RemoveAt(i--); continue; }
            hop.Elapsed += dt;
            while (true)
            {
                var stage = hop.Stages[hop.Stage];
                float t = stage.Duration <= 0f ? 1f : Math.Min(1f, hop.Elapsed / stage.Duration);
                SetHeight(ref hop, hop.From + (hop.To - hop.From) * EaseFunctions.Evaluate(stage.Ease, t));
                if (t < 1f) break;
                float carry = hop.Elapsed - stage.Duration;
                if (hop.Stage + 1 >= hop.Stages.Length) { RemoveAt(i--); break; }
                BeginStage(ref hop, hop.Stage + 1);
                hop.Elapsed = carry;
            }
        }
    }

    void BeginStage(ref Hop hop, int index)
    {
        hop.Stage = index;
        hop.Elapsed = 0f;
        var stage = hop.Stages[index];
        hop.From = Height(ref hop);
        hop.To = stage.FromRest ? hop.Voxel.RestHeight + stage.Value : hop.From + stage.Value;
    }

    static float Height(ref Hop hop) => hop.Local ? hop.Voxel.transform.localPosition.Y : hop.Voxel.transform.position.Y;

    static void SetHeight(ref Hop hop, float y)
    {
        var t = hop.Voxel.transform;
        if (hop.Local) { var p = t.localPosition; p.Y = y; t.localPosition = p; }
        else { var p = t.position; p.Y = y; t.position = p; }
    }

    void RemoveAt(int slot)
    {
        m_Hops[slot].Voxel.m_HopSlot = -1;
        int last = --m_Count;
        if (slot != last)
        {
            m_Hops[slot] = m_Hops[last];
            m_Hops[slot].Voxel.m_HopSlot = slot;
        }
        m_Hops[last] = default;
    }

    protected override void SceneUnloaded(Scene scene)
    {
        for (int i = 0; i < m_Count; i++)
            if (m_Hops[i].Voxel.IsDestroyed) RemoveAt(i--);
    }
}
