using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game;

/// <summary>
/// Shows a demo scene at work before anybody touches it: plays a scripted finger path (screen
/// fractions over real time) through the input system. The first real touch ends the script for
/// good, so the scene is the player's from then on.
/// </summary>
sealed class DemoTouch : Behaviour
{
    /// <summary>Where the finger is at a time; a gap between two keys with <c>Lifted</c> set on the first is a lift.</summary>
    public readonly record struct Key(float Time, Vector2 ScreenFraction, bool Lifted = false);

    public Key[] Path = Array.Empty<Key>();
    /// <summary>Plays the path again after its end, after this pause (seconds); negative plays it once.</summary>
    public float RepeatAfter = -1f;
    /// <summary>Index of the scripted finger; kept clear of the mouse's 0.</summary>
    public int FingerId = 7;

    Backend m_Backend;

    protected override void OnEnable()
    {
        var input = InputSystem.Get();
        m_Backend = new Backend(this, input.backend, Time.unscaledTime);
        input.backend = m_Backend;
    }

    protected override void OnDisable()
    {
        var input = InputSystem.Find();
        if (input != null && input.backend == m_Backend) input.backend = m_Backend.Inner;
        // Something may have wrapped the input above it: it then only passes the input through.
        m_Backend?.Stop();
        m_Backend = null;
    }

    /// <summary>The scripted finger's place at <paramref name="t"/> seconds into the path, or none while lifted.</summary>
    public Vector2? FingerAt(float t)
    {
        var path = Path;
        if (path.Length == 0) return null;
        float length = path[^1].Time;
        if (RepeatAfter >= 0f && t > length) t %= length + RepeatAfter;
        if (t < path[0].Time || t > length) return null;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            if (t > b.Time) continue;
            if (a.Lifted) return null;
            float k = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
            return Vector2.Lerp(a.ScreenFraction, b.ScreenFraction, k);
        }
        return path[^1].Lifted ? null : path[^1].ScreenFraction;
    }

    sealed class Backend(DemoTouch owner, IInputBackend inner, float start) : IWrappingInputBackend
    {
        bool m_Stopped;
        public IInputBackend Inner { get; } = inner;

        public void Stop() => m_Stopped = true;

        public void Poll(InputSample sample)
        {
            Inner?.Poll(sample);
            if (m_Stopped) return;
            for (int i = 0; i < sample.pointers.Count; i++)
                if (sample.pointers[i].id != owner.FingerId) { m_Stopped = true; return; }
            if (sample.taps.Count > 0) { m_Stopped = true; return; }
            var at = owner.FingerAt(Time.unscaledTime - start);
            if (at is not Vector2 f) return;
            var size = sample.screenSize.X > 0 ? sample.screenSize : new Vector2(Screen.width, Screen.height);
            sample.pointers.Add(new PointerSample(owner.FingerId, f * size));
        }
    }
}
