using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// What the battle's moments sound and feel like: a blob picked up, a voxel repainted (a splash
/// of the shooter's colour), a station breaking and the player being hit (the camera shakes), the
/// match won or lost (and the last conversion in slow motion). Scenes without a sound player or
/// managers (tests, tools) stay silent.
/// </summary>
public static class BattleFeedback
{
    /// <summary>Repaints come in bursts of dozens a second: at most one splash sound and particle this often.</summary>
    public const float SPLASH_INTERVAL = 0.06f;

    // Per runtime: tests run many at once.
    sealed class Splashes
    {
        public float Last = float.NegativeInfinity;
        public Vector3? LastRepaint;
    }

    /// <summary>Where a shot last repainted a voxel in this runtime (the deciding one once a match ends), or none.</summary>
    public static Vector3? LastRepaint => Runtime.CurrentLocal<Splashes>().LastRepaint;

    /// <summary>True while the start screen waits for its tap: the match is set up but play has not begun.</summary>
    public static bool StartScreenUp => GameManager.Current is { HasMatchStarted: false };

    public static void Play(Bindings.Sounds sound)
    {
        if (SoundManager.HasInstance) SoundManager.Instance.PlayAudio(sound, false);
    }

    /// <summary>A shot repainted <paramref name="voxel"/> in <paramref name="color"/> (the voxel hops by itself).</summary>
    public static void Repainted(Voxel voxel, Color color)
    {
        var splashes = Runtime.CurrentLocal<Splashes>();
        splashes.LastRepaint = voxel.transform.position;
        float now = Time.time;
        if (now - splashes.Last < SPLASH_INTERVAL && now >= splashes.Last) return;
        splashes.Last = now;
        Play(Bindings.Sounds.VoxelSplash);
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<ParticleManager>(out var particles))
        {
            var splash = particles.PlayParticle(Bindings.Particles.BulletParticle, voxel.transform.position);
            if (splash != null)
            {
                splash.startColor = color;
                splash.endColor = color.WithAlpha(0f);
            }
        }
    }

    /// <summary>Splashes at most alive at once: one per interval for as long as one lasts.</summary>
    public const int SPLASHES_PREPARED = 16;

    /// <summary>Has the splashes a match plays made while its level loads.</summary>
    public static void PrepareSplashes()
    {
        _ = Runtime.CurrentLocal<Splashes>(); // the first repaint comes in play
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<ParticleManager>(out var particles))
            particles.Prepare(Bindings.Particles.BulletParticle, SPLASHES_PREPARED);
    }

    /// <summary>A station broke at the end of the match.</summary>
    public static void StationBroke()
    {
        Play(Bindings.Sounds.StationBreak);
        Shake(0.45f, 0.5f, 14);
    }

    /// <summary>The player was hit and dropped its stack.</summary>
    public static void PlayerHit() => Shake(0.25f, 0.25f, 12);

    /// <summary>The match ended: the result's sound, and the deciding shot in slow motion.</summary>
    public static void MatchEnded(bool won)
    {
        Play(won ? Bindings.Sounds.Win : Bindings.Sounds.Lose);
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<TimeManager>(out var time))
            time.SlowTimeFor(Bindings.TimeConfig.DefaultSlowMo);
    }

    static void Shake(float duration, float strength, int vibrato)
    {
        var camera = GameManager.Current?.MainCamera;
        var shaker = camera != null ? camera.GetComponent<CameraShaker>() : null;
        if (shaker != null) shaker.shake(camera, duration, strength, vibrato);
    }
}
