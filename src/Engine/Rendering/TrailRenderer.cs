using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A ribbon left behind a moving object. A point is recorded whenever the object has moved
/// <see cref="minVertexDistance"/> since the last one; points older than <see cref="time"/>
/// seconds fall away. The newest end is <see cref="startColor"/> and <see cref="startWidth"/> wide.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    Vector3[] m_Points = new Vector3[32];
    float[] m_Times = new float[32];
    int m_Head; // index of the oldest point
    int m_Count;
    float m_Now;

    public float time = 0.5f;
    public float startWidth = 0.3f, endWidth = 0f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;
    /// <summary>While false no points are added; the recorded ones still fade.</summary>
    public bool emitting = true;

    /// <summary>Sets both ends' width.</summary>
    public float width { get => startWidth; set { startWidth = value; endWidth = value; } }

    /// <summary>Recorded points, oldest first (the object's current position is drawn after them).</summary>
    public int positionCount => m_Count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Points[(m_Head + index) % m_Points.Length];
    }

    /// <summary>Seconds since the point was recorded.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Now - m_Times[(m_Head + index) % m_Times.Length];
    }

    /// <summary>Copies the points, oldest first, into <paramref name="dest"/>; returns how many.</summary>
    public int GetPositions(Vector3[] dest)
    {
        int n = Math.Min(dest.Length, m_Count);
        for (int i = 0; i < n; i++) dest[i] = m_Points[(m_Head + i) % m_Points.Length];
        return n;
    }

    /// <summary>Removes every point, so a teleported object leaves no streak.</summary>
    public void Clear() { m_Count = 0; m_Head = 0; }

    public void AddPosition(Vector3 p) => Push(p, m_Now);

    /// <summary>Colour at a fraction along the trail, 0 at the object, 1 at the oldest end.</summary>
    public Color Evaluate(float t) => Color.Lerp(startColor, endColor, t);
    public float EvaluateWidth(float t) => (startWidth + (endWidth - startWidth) * Mathf.Clamp01(t)) * widthMultiplier;

    protected internal override void EngineDisable(bool byDeactivation)
    {
        base.EngineDisable(byDeactivation);
        // A pooled object that comes back elsewhere must not draw a line across the arena.
        if (byDeactivation) Clear();
    }

    internal void Sample(float now)
    {
        m_Now = now;
        while (m_Count > 0 && now - m_Times[m_Head] > time)
        {
            m_Head = (m_Head + 1) % m_Points.Length;
            m_Count--;
        }
        if (!emitting) return;
        Vector3 p = transform.position;
        if (m_Count == 0 || Vector3.DistanceSquared(p, m_Points[(m_Head + m_Count - 1) % m_Points.Length]) >= minVertexDistance * minVertexDistance)
            Push(p, now);
    }

    void Push(Vector3 p, float t)
    {
        if (m_Count == m_Points.Length) Grow();
        int i = (m_Head + m_Count) % m_Points.Length;
        m_Points[i] = p;
        m_Times[i] = t;
        m_Count++;
    }

    void Grow()
    {
        var p = new Vector3[m_Points.Length * 2];
        var t = new float[m_Times.Length * 2];
        for (int i = 0; i < m_Count; i++)
        {
            p[i] = m_Points[(m_Head + i) % m_Points.Length];
            t[i] = m_Times[(m_Head + i) % m_Times.Length];
        }
        m_Points = p; m_Times = t; m_Head = 0;
    }

    public override Bounds bounds
    {
        get
        {
            Vector3 min = transform.position, max = min;
            for (int i = 0; i < m_Count; i++)
            {
                var q = m_Points[(m_Head + i) % m_Points.Length];
                min = Vector3.Min(min, q); max = Vector3.Max(max, q);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}

/// <summary>A ribbon through a list of points, facing the camera.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] m_Positions = new Vector3[2];
    int m_Count = 2;

    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>When false, positions are in the object's local space.</summary>
    public bool useWorldSpace = true;
    public bool loop;

    public float width { get => startWidth; set { startWidth = value; endWidth = value; } }
    /// <summary>Both ends' colour; a line is coloured by its ends, not by the renderer's override block.</summary>
    public new Color color { get => startColor; set { startColor = value; endColor = value; } }

    public int positionCount
    {
        get => m_Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > m_Positions.Length) Array.Resize(ref m_Positions, Math.Max(value, m_Positions.Length * 2));
            for (int i = m_Count; i < value; i++) m_Positions[i] = Vector3.Zero;
            m_Count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {m_Count} points.");
        m_Positions[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {m_Count} points.");
        return m_Positions[index];
    }

    /// <summary>Replaces the points with <paramref name="points"/> (its length becomes the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(m_Positions);
    }

    public int GetPositions(Vector3[] dest)
    {
        int n = Math.Min(dest.Length, m_Count);
        Array.Copy(m_Positions, dest, n);
        return n;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    public float EvaluateWidth(float t) => (startWidth + (endWidth - startWidth) * Mathf.Clamp01(t)) * widthMultiplier;
    public Color Evaluate(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds
    {
        get
        {
            if (m_Count == 0) return new Bounds(transform.position, Vector3.Zero);
            Vector3 min = GetWorldPosition(0), max = min;
            for (int i = 1; i < m_Count; i++) { var q = GetWorldPosition(i); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
            return Bounds.FromMinMax(min, max);
        }
    }
}
