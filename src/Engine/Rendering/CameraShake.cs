using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Camera shakes as tweens, moving <see cref="Camera.shakeOffset"/> so they add to whatever places the camera.</summary>
public static class CameraShakeExtensions
{
    /// <summary>
    /// Shakes the view: <paramref name="vibrato"/> jolts per second of up to <paramref name="strength"/>
    /// units; each jolt turns up to <paramref name="randomness"/> degrees from straight back.
    /// The offset returns to zero when the tween ends or is killed.
    /// </summary>
    public static FloatTweener DOShakePosition(this Camera camera, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        int stops = Math.Max(2, (int)MathF.Ceiling(vibrato * duration));
        var offsets = new Vector3[stops + 1];
        uint seed = (uint)camera.GetInstanceID() * 747796405u + (uint)Time.frameCount * 2891336453u | 1u;
        Vector3 dir = Unit(ref seed);
        for (int i = 0; i < stops; i++)
        {
            float fade = fadeOut ? 1f - (float)i / stops : 1f;
            offsets[i] = dir * strength * fade;
            // Jolts swing back past the centre, turned by up to the randomness.
            Vector3 next = -dir;
            if (randomness > 0f)
            {
                float angle = (Next(ref seed) * 2f - 1f) * randomness * Mathf.Deg2Rad;
                Vector3 axis = Vector3.Cross(next, Unit(ref seed));
                if (axis.LengthSquared() > 1e-6f) next = Vector3.Transform(next, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
            }
            dir = Vector3.Normalize(next);
        }
        offsets[stops] = Vector3.Zero;

        float progress = 0f;
        var tween = DOTween.To(() => progress, t =>
        {
            progress = t;
            if (camera == null) return;
            float f = Mathf.Clamp01(t) * stops;
            int i = Math.Min((int)f, stops - 1);
            Vector3 from = i == 0 ? Vector3.Zero : offsets[i - 1];
            camera.shakeOffset = Vector3.Lerp(from, offsets[i], f - i);
        }, 1f, duration);
        tween.SetEase(Ease.Linear).SetTarget(camera).OnKill(() => { if (camera != null) camera.shakeOffset = Vector3.Zero; });
        return tween;
    }

    static float Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (1f / 16777216f);
    }

    static Vector3 Unit(ref uint s)
    {
        float z = Next(ref s) * 2f - 1f, a = Next(ref s) * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
