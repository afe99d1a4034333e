/*
 * Covers when SoundManager plays a clip and how the pools lend and take back objects. MakeSound
 * builds into Runtime.Current, so a test must create its SdkRig first; the rig also supplies the
 * settings manager whose switch decides whether a sound plays. The pool test fills its PoolSet in
 * the rig's author callback, which runs before the managers are initialised.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class SoundAndPoolTests
{
    /// <summary>
    /// The configuration is filled in between BeginBuild and EndBuild, so that it is in place when
    /// the creation step reads it. If that step fails, the error is logged and the manager is still
    /// returned.
    /// </summary>
    static SoundManager MakeSound(params SoundManager.Config[] configs)
    {
        var runtime = Runtime.Current;
        runtime.BeginBuild();
        var go = new GameObject("SoundManager");
        // With playOnAwake off, isPlaying can turn true only through PlayAudio.
        go.AddComponent<AudioSource>().playOnAwake = false;
        var sound = go.AddComponent<SoundManager>();
        sound.audioConfiguration = configs.ToList();
        runtime.EndBuild();
        return sound;
    }

    /// <summary>
    /// The same click serves for each binding, since these tests care about the lookup key and not
    /// the sound.
    /// </summary>
    static SoundManager.Config Clip(Bindings.Sounds s) => new() { sound = s, audioClip = SoundRecipes.Click() };

    [Fact]
    public void Sound_plays_only_while_the_sound_switch_is_on()
    {
        using var rig = new SdkRig(typeof(DBManager), typeof(SettingsManager));
        var sound = MakeSound(Clip(Bindings.Sounds.Shot));
        sound.PlayAudio(Bindings.Sounds.Shot, false);
        Assert.True(sound.AudioSource.isPlaying);
        rig.Step(10); // the click is shorter than 10 frames
        Assert.False(sound.AudioSource.isPlaying);

        rig.Get<SettingsManager>().CanPlaySound = false;
        // Asks for looping on purpose: a refused request must leave the source's loop flag as it
        // was.
        sound.PlayAudio(Bindings.Sounds.Shot, true);
        Assert.False(sound.AudioSource.isPlaying);
        Assert.False(sound.AudioSource.loop);

        // The switch goes back on below, so only this flag can be what keeps the source silent.
        sound.m_DisableSound = true;
        rig.Get<SettingsManager>().CanPlaySound = true;
        sound.PlayAudio(Bindings.Sounds.Shot, false);
        Assert.False(sound.AudioSource.isPlaying);
    }

    [Fact]
    public void Sound_lookups_fail_for_missing_and_repeated_bindings()
    {
        using var rig = new SdkRig(typeof(DBManager), typeof(SettingsManager));
        var sound = MakeSound(Clip(Bindings.Sounds.Shot));
        Assert.Throws<KeyNotFoundException>(() => sound.PlayAudio(Bindings.Sounds.Win, false));
        using var log = Log.Capture();
        // Two entries with the same key make the lookup table's construction throw; the runtime
        // logs that instead of passing it on to this test.
        MakeSound(Clip(Bindings.Sounds.Win), Clip(Bindings.Sounds.Win)); // its creation step fails and is logged
        Assert.Contains(log.Errors, e => e.Contains("ArgumentException"));
    }

    [Fact]
    public void Every_sound_binding_has_a_clip()
    {
        var mapped = PaintArena.Game.Content.ServicesContent.SoundClips().Select(c => c.sound).ToList();
        // Both sides are in enum order, so equality demands exactly one clip per binding: a
        // missing or a repeated one fails.
        Assert.Equal(Enum.GetValues<Bindings.Sounds>(), mapped.Order());
        Assert.All(PaintArena.Game.Content.ServicesContent.SoundClips(), c => Assert.InRange(c.audioClip.length, 0.01f, 2f));
    }

    [Fact]
    public void Pools_hand_out_active_objects_under_the_manager_and_take_them_back()
    {
        var bullet = new Template("TestBullet", () => new GameObject("Bullet"));
        using var rig = new SdkRig(go =>
        {
            // Reuses a PoolSet already on the manager's object, so that the pools do not end up in
            // a second one.
            var set = go.GetComponent<PoolSet>() ?? go.AddComponent<PoolSet>();
            set.AddPool("Bullets", bullet, 2);
            set.AddPool("MoneyBill", new Template("TestBill", () => new GameObject("Bill")));
        }, typeof(GlobalPoolManager));
        var pools = rig.Get<GlobalPoolManager>();

        var a = pools.GetItemFromPool("Bullets");
        Assert.True(a.activeSelf);
        Assert.Same(pools.transform, a.transform.parent);
        pools.ReturnItemToPool("Bullets", a);
        Assert.False(a.activeSelf);
        Assert.Same(a, pools.GetItemFromPool("Bullets")); // reused, not rebuilt

        Assert.Throws<KeyNotFoundException>(() => pools.GetItemFromPool("Nope"));
        Assert.Throws<KeyNotFoundException>(() => pools.ReturnItemToPool("Nope", a));
        // The object was lent out again above. A return under an unknown name must fail before it
        // deactivates anything.
        Assert.True(a.activeSelf);
    }
}
