/*
 * Checks how particle effects are placed, reused, delayed and removed. ParticleManager plays
 * copies of configured templates, and a copy carrying DestroyParticleAfter is switched off and
 * kept for reuse when it ends; the same component on an object made without the manager destroys
 * it. The tests step 1/60 s frames around the burst's short life and count the particle systems
 * left in the scene.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class ParticleTests
{
    /// <summary>
    /// Three particles at time 0 that live 0.2 s. With playOnAwake off, a copy stays quiet until
    /// something plays it.
    /// </summary>
    static readonly Template Burst = new("TestBurst", () =>
    {
        var go = new GameObject("Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.duration = 0.1f;
        ps.startLifetime = 0.2f;
        ps.bursts.Add(new ParticleBurst(0f, 3));
        return go;
    });

    static SdkRig Build(params ParticleManager.Config[] configs) => new(go =>
    {
        if (go.GetComponent<ParticleManager>() is { } pm) pm.particlesConfiguration.AddRange(configs);
    }, typeof(ParticleManager));

    /// <summary>
    /// The offset of one unit up is added to the requested position, which is why the tests expect
    /// a y of 1.
    /// </summary>
    static ParticleManager.Config Config(Bindings.Particles p) => new() { particle = p, particleSystem = Burst, positionOffset = new Vector3(0, 1, 0) };

    [Fact]
    public void Play_places_a_playing_copy_and_spawn_places_a_quiet_one_under_its_parent()
    {
        using var rig = Build(Config(Bindings.Particles.BulletParticle));
        var pm = rig.Get<ParticleManager>();
        var played = pm.PlayParticle(Bindings.Particles.BulletParticle, new Vector3(2, 0, 3), localScale: new Vector3(2, 2, 2));
        Assert.True(played.isPlaying);
        Assert.Null(played.transform.parent);
        Assert.Equal(new Vector3(2, 1, 3), played.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), played.transform.localScale);

        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var spawned = pm.SpawnParticle(Bindings.Particles.BulletParticle, parent.transform, new Vector3(1, 0, 0));
        Assert.False(spawned.isPlaying);
        Assert.Same(parent.transform, spawned.transform.parent);
        // The offset is added in the parent's space: (1, 0, 0) becomes (1, 1, 0), and the parent's
        // own x of 10 does not enter.
        Assert.Equal(new Vector3(1, 1, 0), spawned.transform.localPosition);

        Assert.Throws<KeyNotFoundException>(() => pm.PlayParticle(Bindings.Particles.EnemyShotParticle, Vector3.Zero));
    }

    /// <summary>
    /// Finishing is what makes a copy available again, so the reuse tests need this component on
    /// their template.
    /// </summary>
    static readonly Template SelfRemovingBurst = new("TestSelfRemovingBurst", () =>
    {
        var go = Burst.Instantiate();
        go.AddComponent<DestroyParticleAfter>();
        return go;
    });

    [Fact]
    public void A_finished_copy_that_removes_itself_is_played_again_instead_of_a_new_one()
    {
        using var rig = Build(new ParticleManager.Config { particle = Bindings.Particles.BulletParticle, particleSystem = SelfRemovingBurst });
        var pm = rig.Get<ParticleManager>();
        // The unusual rotation and scale would show up later if reuse failed to reset them.
        var first = pm.PlayParticle(Bindings.Particles.BulletParticle, new Vector3(1, 0, 0), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), new Vector3(3, 3, 3));
        var second = pm.PlayParticle(Bindings.Particles.BulletParticle, new Vector3(2, 0, 0));
        Assert.NotSame(first, second); // both still playing
        // Half a second, longer than the burst lives, so both copies have ended.
        rig.Step(30);
        Assert.False(first.gameObject.activeSelf);
        Assert.False(first.IsDestroyed);

        var again = pm.PlayParticle(Bindings.Particles.BulletParticle, new Vector3(5, 0, 0));
        // Either copy may be picked; the order of reuse is not fixed here.
        Assert.True(again == first || again == second);
        Assert.True(again.isPlaying);
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(new Vector3(5, 0, 0), again.transform.position);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(Quaternion.Identity, again.transform.rotation);
        rig.Step(1);
        // One frame lets the burst fire. Exactly 3 means that no particles were left over from the
        // earlier play.
        Assert.Equal(3, again.particleCount);
        // Passing true counts inactive objects as well, so a third copy could not hide.
        Assert.Equal(2, EngineObject.FindObjectsOfType<ParticleSystem>(true).Length);
    }

    [Fact]
    public void Prepared_copies_are_played_before_any_new_one_is_made()
    {
        using var rig = Build(new ParticleManager.Config { particle = Bindings.Particles.BulletParticle, particleSystem = SelfRemovingBurst });
        var pm = rig.Get<ParticleManager>();
        pm.Prepare(Bindings.Particles.BulletParticle, 3);
        // The number is a total to reach, not an amount to add; adding would leave 5 copies.
        pm.Prepare(Bindings.Particles.BulletParticle, 2); // already there
        var made = EngineObject.FindObjectsOfType<ParticleSystem>(true);
        Assert.Equal(3, made.Length);
        Assert.All(made, p => Assert.False(p.gameObject.activeSelf));
        // No frame passes between the plays, so none has finished and three different copies are
        // needed.
        for (int i = 0; i < 3; i++) Assert.Contains(pm.PlayParticle(Bindings.Particles.BulletParticle, Vector3.Zero), made);
        Assert.Equal(3, EngineObject.FindObjectsOfType<ParticleSystem>(true).Length);
        // Preparing an effect without a configuration is ignored, whereas playing one throws.
        pm.Prepare(Bindings.Particles.EnemyShotParticle, 4); // not configured: nothing
        Assert.Equal(3, EngineObject.FindObjectsOfType<ParticleSystem>(true).Length);
    }

    [Fact]
    public void Delayed_play_waits_game_time_and_repeated_values_fail_at_init()
    {
        using (var rig = Build(Config(Bindings.Particles.BulletParticle)))
        {
            rig.Get<ParticleManager>().PlayParticleAfter(Bindings.Particles.BulletParticle, Vector3.Zero, 0.5f);
            // 29 frames are about 0.48 s and 31 about 0.52 s, on either side of the delay.
            rig.Step(29);
            Assert.Empty(EngineObject.FindObjectsOfType<ParticleSystem>());
            rig.Step(2);
            Assert.Single(EngineObject.FindObjectsOfType<ParticleSystem>());
        }
        // Must start before Build: the repeated key fails during set-up and is logged rather than
        // thrown to the test.
        using var log = Log.Capture();
        using var broken = Build(Config(Bindings.Particles.BulletParticle), Config(Bindings.Particles.BulletParticle));
        Assert.Contains(log.Errors, e => e.Contains("ArgumentException"));
    }

    [Fact]
    public void A_finished_effect_is_removed_on_the_first_frame_it_has_stopped()
    {
        using var t = new TestRuntime();
        var go = Burst.Instantiate();
        go.AddComponent<DestroyParticleAfter>();
        var ps = go.GetComponent<ParticleSystem>();
        ps.Play();
        int frames = 0;
        // The cap turns an effect that does not stop into a failed range check instead of an
        // endless loop.
        while (ps.isPlaying && frames < 100) { t.Step(); frames++; }
        Assert.InRange(frames, 10, 40); // the burst lives about 0.2 s
        // The comparison with null is true for a destroyed engine object, even though the variable
        // still holds its reference.
        Assert.False(go == null);
        t.Step();
        Assert.True(go == null);
    }

    [Fact]
    public void A_delay_removes_a_looping_effect_and_its_parent()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("Holder");
        var go = Burst.Instantiate(parent.transform);
        // A looping effect does not stop by itself, so its removal can only come from the delay:
        // present after 55 frames, gone after 65.
        go.GetComponent<ParticleSystem>().loop = true;
        go.GetComponent<ParticleSystem>().Play();
        var d = go.AddComponent<DestroyParticleAfter>();
        d.DestroyDelay = 1f;
        d.DestroyParent = true;
        t.Step(55);
        Assert.False(go == null);
        t.Step(10);
        Assert.True(go == null);
        Assert.True(parent == null);
    }

    [Fact]
    public void Play_once_makes_a_single_copy()
    {
        using var t = new TestRuntime();
        var once = new GameObject("Once").AddComponent<ParticleEffectManager>();
        // Repeated calls must not add copies, and position and offset add up to (1, 2, 0).
        for (int i = 0; i < 3; i++) once.InstantiateAndPlayOnce(Burst, new Vector3(1, 0, 0), new Vector3(0, 2, 0));
        var copies = EngineObject.FindObjectsOfType<ParticleSystem>();
        Assert.Single(copies);
        Assert.Equal(new Vector3(1, 2, 0), copies[0].transform.position);
        Assert.True(copies[0].isPlaying);
    }

    [Fact]
    public void The_shipped_particle_effects_burst_and_clean_up()
    {
        using var t = new TestRuntime();
        var def = new PaintArena.Game.Content.SdkRootDefinition
        {
            Children = { new() { Name = "ParticleManager", Template = "ParticleManager" } },
            ManagerTransforms = { "ParticleManager" },
        };
        var sdk = PaintArena.Game.Content.SdkRootScene.Build(def);
        // Runs over the whole enum, so a new value without a shipped configuration fails here with
        // a lookup error.
        foreach (var p in Enum.GetValues<Bindings.Particles>())
            Assert.True(sdk.GetManager<ParticleManager>().PlayParticle(p, Vector3.Zero).isPlaying);
        t.Step(120);
        // Two seconds on, no active copy may remain; finished copies kept for reuse are inactive
        // and are not found by this search.
        Assert.Empty(EngineObject.FindObjectsOfType<DestroyParticleAfter>());
    }
}
