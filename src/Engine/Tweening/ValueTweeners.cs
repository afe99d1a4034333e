/*
 * Tweens a value through a getter and a setter. Init stores the two delegates and the wanted end;
 * Startup then reads the current value and fixes both ends, and Apply turns a loop index and
 * position into an eased fraction, blends between the ends and passes the result to the setter.
 * The generic base does this through four abstract operations, which the sealed subclasses supply
 * for each value type. ColorTweener can bypass that path and drive alpha alone.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>A tween of a value read and written through a getter and a setter.</summary>
public abstract class ValueTweener<T> : Tweener
{
    internal Func<T> m_Getter;
    internal Action<T> m_Setter;
    /// <summary>
    /// m_EndSetting keeps the end as asked for, which is an offset when m_Relative is set; m_Start
    /// and m_End are the resolved values Apply blends between.
    /// </summary>
    internal T m_Start, m_End, m_EndSetting;

    public T startValue => m_Start;
    public T endValue => m_End;

    internal void Init(Func<T> getter, Action<T> setter, T end, float duration)
    {
        m_Getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_EndSetting = end;
        m_Duration = duration < 0f ? 0f : duration;
    }

    /// <summary>Changes the end value; with <paramref name="snapStartValue"/> the start is read again now.</summary>
    public ValueTweener<T> ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        m_EndSetting = newEnd;
        // Before the start, storing the setting is enough, because Startup resolves it. Afterwards
        // the end is resolved here: a relative 5 on a start of 2 gives 7.
        if (!m_Started) return this;
        if (snapStartValue) m_Start = m_Getter();
        m_End = m_Relative ? Add(m_Start, newEnd) : newEnd;
        return this;
    }

    internal override void Startup()
    {
        base.Startup();
        T current = m_Getter();
        T end = m_Relative ? Add(current, m_EndSetting) : m_EndSetting;
        // A "from" tween swaps the ends: with a current value of 10 and a relative setting of 3 it
        // runs from 13 back to 10. The start is written at once, without waiting for the first
        // Apply.
        if (m_From)
        {
            m_Start = end;
            m_End = current;
            m_Setter(m_Start);
        }
        else
        {
            m_Start = current;
            m_End = end;
        }
    }

    internal override void Apply(int loopIndex, float position, bool fire)
    {
        float e = Eased(LoopProgress(loopIndex, position));
        T start = m_Start, end = m_End;
        // Each incremental loop begins where the last ended: 0 to 10 in loop 2 runs from 20 to 30.
        if (m_LoopType == LoopType.Incremental && loopIndex > 0)
        {
            T step = Sub(m_End, m_Start);
            start = Add(start, Scale(step, loopIndex));
            end = Add(end, Scale(step, loopIndex));
        }
        m_Setter(Lerp(start, end, e));
    }

    protected abstract T Lerp(T a, T b, float t);
    /// <summary>
    /// Callers pass the base value first and the offset second. Sub must undo Add, so that
    /// Add(start, Sub(end, start)) gives end; the order matters for quaternions.
    /// </summary>
    protected abstract T Add(T a, T b);
    protected abstract T Sub(T a, T b);
    protected abstract T Scale(T a, float f);
}

public sealed class FloatTweener : ValueTweener<float>
{
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
    protected override float Sub(float a, float b) => a - b;
    protected override float Scale(float a, float f) => a * f;
}

/// <summary>Whole numbers (counters): the eased value is rounded to the nearest integer.</summary>
public sealed class IntTweener : ValueTweener<int>
{
    /// <summary>
    /// Halves round away from zero, so 0 to 5 at 0.5 shows 3. The sum is done in float, so integers
    /// beyond about 16.7 million lose exactness.
    /// </summary>
    protected override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
    protected override int Add(int a, int b) => a + b;
    protected override int Sub(int a, int b) => a - b;
    protected override int Scale(int a, float f) => (int)MathF.Round(a * f, MidpointRounding.AwayFromZero);
}

public sealed class Vector2Tweener : ValueTweener<Vector2>
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    protected override Vector2 Scale(Vector2 a, float f) => a * f;
}

public sealed class Vector3Tweener : ValueTweener<Vector3>
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    protected override Vector3 Scale(Vector3 a, float f) => a * f;
}

public sealed class ColorTweener : ValueTweener<Color>
{
    internal bool m_AlphaOnly;
    internal float m_EndAlpha;
    float m_StartAlpha, m_TargetAlpha;

    internal override void Startup()
    {
        if (!m_AlphaOnly) { base.Startup(); return; }
        // This path skips the base Startup, so it marks the tween as started itself.
        m_Started = true;
        float current = m_Getter().a;
        float end = m_Relative ? current + m_EndAlpha : m_EndAlpha;
        if (m_From) { m_StartAlpha = end; m_TargetAlpha = current; }
        else { m_StartAlpha = current; m_TargetAlpha = end; }
    }

    internal override void Apply(int loopIndex, float position, bool fire)
    {
        if (!m_AlphaOnly) { base.Apply(loopIndex, position, fire); return; }
        // Only alpha moves, so a colour change made meanwhile is kept.
        float e = Eased(LoopProgress(loopIndex, position));
        // From 0 to 0.25, incremental loop 2 adds 0.5 and so runs from 0.5 to 0.75.
        float step = m_LoopType == LoopType.Incremental ? (m_TargetAlpha - m_StartAlpha) * loopIndex : 0f;
        Color c = m_Getter();
        c.a = m_StartAlpha + step + (m_TargetAlpha - m_StartAlpha) * e;
        m_Setter(c);
    }

    protected override Color Lerp(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    protected override Color Add(Color a, Color b) => a + b;
    protected override Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    protected override Color Scale(Color a, float f) => a * f;
}

public sealed class QuaternionTweener : ValueTweener<Quaternion>
{
    /// <summary>
    /// Slerp takes the shorter arc, so a turn of 270 degrees is made as 90 degrees the other way.
    /// </summary>
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    /// <summary>
    /// The product applies a first and then b, so the offset turns about the outer axes, not the
    /// already rotated ones.
    /// </summary>
    protected override Quaternion Add(Quaternion a, Quaternion b) => b * a;
    protected override Quaternion Sub(Quaternion a, Quaternion b) => a * Quaternion.Inverse(b);
    /// <summary>
    /// A factor above 1 extrapolates: a 30 degree step scaled by 3 becomes 90 degrees.
    /// </summary>
    protected override Quaternion Scale(Quaternion a, float f) => Quaternion.Slerp(Quaternion.Identity, a, f);
}
