/*
 * Checks trails and particle systems by stepping a runtime a known number of frames and comparing
 * the points or particles left with what lifetime and emission rate predict. Some counts use
 * ranges, as a frame at either end may fall in or out. The last two tests compare whole runs
 * instead: one with and without particles for the game's random sequence, one watched and
 * unwatched for particle lives, so both runs must take identical steps.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Rendering;

public class EffectsTests
{
    [Fact]
    public void A_trail_records_points_as_it_moves_and_forgets_them_after_its_time()
    {
        using var rt = new TestRuntime();
        var go = new GameObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;

        for (int i = 0; i < 30; i++) { go.transform.position = new Vector3(i * 0.5f, 0, 0); rt.Step(); }
        // 0.5 s at 60 frames a second keeps about 30 points; all of them lie behind the object.
        Assert.InRange(trail.positionCount, 28, 31);
        for (int i = 1; i < trail.positionCount; i++) Assert.True(trail.GetPosition(i).X > trail.GetPosition(i - 1).X);

        for (int i = 0; i < 10; i++) rt.Step(); // standing still adds nothing
        // Ten still frames age ten points out of about 30, leaving about 20.
        Assert.InRange(trail.positionCount, 18, 21);
        rt.Step(30);
        Assert.Equal(1, trail.positionCount); // only where it rests

        // Emission stops before the clear, so neither the old points nor the jump to x = 100
        // leaves anything in the trail.
        trail.emitting = false;
        trail.Clear();
        go.transform.position = new Vector3(100, 0, 0);
        rt.Step(5);
        Assert.Equal(0, trail.positionCount);

        trail.emitting = true;
        rt.Step(3);
        go.SetActive(false); // back into a pool: no streak when it reappears
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_one_shot_burst_plays_its_particles_out_then_stops_playing()
    {
        using var rt = new TestRuntime();
        var ps = new GameObject("splash").AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0f, 12));
        ps.startLifetime = new FloatRange(0.4f, 0.6f);
        ps.gravityModifier = 1f;
        ps.startSpeed = 0f;
        ps.duration = 0.2f;
        ps.endColor = new Color(1, 1, 1, 0);

        rt.Step();
        Assert.True(ps.isPlaying);             // plays on awake
        Assert.Equal(12, ps.particleCount);
        rt.Step(12);
        var p = ps.particles[0];
        Assert.True(p.position.Y < -0.1f, "gravity pulls particles down");
        Assert.InRange(ps.ColorOf(p).a, 0.2f, 0.8f);
        // The 0.2 s duration has run out by now, but playing lasts while particles live.
        Assert.True(ps.isPlaying);
        rt.Step(30);                            // past every lifetime
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Rate_emission_loops_until_stopped_and_stop_lets_live_particles_finish()
    {
        using var rt = new TestRuntime();
        var ps = new GameObject("fountain").AddComponent<ParticleSystem>();
        // Set after AddComponent and still obeyed, so play on awake must be decided later, not
        // inside that call.
        ps.playOnAwake = false;
        ps.loop = true;
        ps.rateOverTime = 30f;
        ps.startLifetime = 10f;
        ps.maxParticles = 1000;
        rt.Step();
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        rt.Step(120); // 2 s of a 1 s looping cycle
        // 30 a second for 2 s is 60, and with a 10 s lifetime none has died, so the count equals
        // the number emitted.
        Assert.InRange(ps.particleCount, 58, 61);
        ps.Stop();
        Assert.False(ps.isPlaying);
        int alive = ps.particleCount;
        rt.Step(10);
        Assert.Equal(alive, ps.particleCount); // no new ones, old ones live on
        Assert.True(ps.IsAlive());
        ps.Stop(clear: true);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Particles_keep_the_game_random_sequence_untouched()
    {
        float Draw(bool withParticles)
        {
            using var rt = new TestRuntime(seed: 7);
            if (withParticles)
            {
                var ps = new GameObject("p").AddComponent<ParticleSystem>();
                ps.rateOverTime = 100f; ps.loop = true;
            }
            rt.Step(10);
            return Rng.value;
        }
        // About 16 particles are due in ten frames; if they drew from the seeded Rng, its next
        // value would differ between the runs.
        Assert.Equal(Draw(false), Draw(true));
    }

    /// <summary>Unwatched, particles do not fly, but each lives as long and the effect finishes on the
    /// same frame: pooled effects are reused by whether they have finished.</summary>
    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Hemisphere)]
    public void Unwatched_particles_live_and_finish_as_watched_ones(ParticleShape shape)
    {
        List<string> Play(bool unwatched)
        {
            var path = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
            using var rt = new Runtime(new RuntimeOptions { DataPath = path, Unwatched = unwatched });
            var ps = new GameObject("splash").AddComponent<ParticleSystem>();
            ps.shape = shape;
            ps.m_Random = 12345; // the stream starts from the object's identity, which differs between runtimes
            ps.bursts.Add(new ParticleBurst(0f, 5));
            ps.rateOverTime = 40f;
            ps.duration = 0.5f;
            ps.startLifetime = new FloatRange(0.1f, 0.9f);
            ps.startSize = new FloatRange(0.1f, 0.3f);
            var trace = new List<string>();
            for (int f = 0; f < 130; f++)
            {
                rt.Step(1f / 60f);
                // Positions are left out, since unwatched particles do not fly. Lifetime and size
                // are random, so a shape that drew a different number of random values when
                // unwatched would shift them and show up here.
                var lives = string.Join(",", ps.particles.ToArray().Select(p => $"{p.age}/{p.lifetime}/{p.startSize}"));
                trace.Add($"{f} {ps.isPlaying} {lives}");
                // Frame 60 is past the 0.5 s duration, so this covers an Emit after normal
                // emission has ended. These particles live at most 0.9 s, about 54 frames, so they
                // are gone before the loop ends at 130.
                if (f == 60) ps.Emit(3);
            }
            Assert.True(ps.isStopped);
            // The runtime is disposed only on return, after this, and a folder that cannot be
            // deleted because of an IOException must not fail the test.
            try { Directory.Delete(path, true); } catch (IOException) { }
            return trace;
        }
        Assert.Equal(Play(unwatched: false), Play(unwatched: true));
    }
}
