/*
 * Tests audio sources against a recorded backend, the silence that follows a clip's end or a
 * deactivated object, and the making of sound clips. Time moves only through the test runtime's
 * Step, so clip lengths are compared with whole frames. Sample data is either passed in directly
 * or supplied by a function that runs on the first read.
 */
namespace PaintArena.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Logs the calls a source makes and passes playback on to a silent backend, which keeps track
    /// of voices as time advances. Volume changes are only logged.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly SilentAudioBackend Inner = new();
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public int Play(AudioClip clip, float volume, bool loop) { Calls.Add($"play {clip.name} {volume:0.##} loop={loop}"); return Inner.Play(clip, volume, loop); }
        public void Stop(int voice) { Calls.Add($"stop {voice}"); Inner.Stop(voice); }
        public bool IsPlaying(int voice) => Inner.IsPlaying(voice);
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
        public void SetLoop(int voice, bool loop) { Calls.Add($"loop {voice} {loop}"); Inner.SetLoop(voice, loop); }
        public void Update(float dt) => Inner.Update(dt);
        public void Dispose() { }
    }

    /// <summary>
    /// At 1000 samples per second the lengths are easy to follow: 0.5 s is 500 samples, all zero.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void One_shots_play_over_the_clip_and_the_loop_flag_only_repeats_the_clip()
    {
        var backend = new RecordingBackend();
        // The backend is replaced before anything plays, so the music gets voice 1 and the pop
        // voice 2.
        m_World.Runtime.GetSystem<AudioSystem>().SetBackend(backend);
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.clip = Clip("music", 0.5f);
        src.volume = 0.5f;
        src.Play();
        // The one-shot's scale multiplies the source's volume: 0.5 times 0.5 gives the 0.25 in the
        // log.
        src.PlayOneShot(Clip("pop", 0.25f), 0.5f);
        src.loop = true;                 // applies to the playing clip, not to the one-shot
        Assert.Equal(new[] { "play music 0.5 loop=False", "play pop 0.25 loop=False", "loop 1 True" }, backend.Calls);

        m_World.Step(30, 1f / 60f);      // 0.5 s: the pop is over, the music loops on
        Assert.False(backend.Inner.IsPlaying(2));
        Assert.True(src.isPlaying);
        src.mute = true;
        // The mute is looked for after a further frame, and it arrives as volume 0 on the music's
        // voice, not as a stop.
        m_World.Step(1);
        Assert.Contains("volume 1 0", backend.Calls);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_source_falls_silent_when_its_clip_ends_or_its_object_is_deactivated()
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.PlayOneShot(Clip("shot", 0.2f));
        Assert.True(src.isPlaying);
        // Thirteen frames are about 0.217 s, just past the 0.2 s clip; twelve would land on its
        // very end.
        m_World.Step(13, 1f / 60f);
        Assert.False(src.isPlaying);
        src.clip = Clip("hum", 1f);
        src.loop = true;
        src.Play();
        // The clip loops, so only the deactivation can have ended it.
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// Each row holds a function, not a clip, so the test can build the same sound twice and
    /// compare the samples.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Synth => new()
    {
        { "tone", () => SoundSynth.Make("tone", 0.2f, (t, d, n) => MathF.Sin(2f * MathF.PI * 440f * t) * SoundSynth.Env(t, d, 0.002f, 5f)) },
        { "noise", () => SoundSynth.MakeNoise("noise", 0.3f, 0.2f, (t, d, noise) => noise * SoundSynth.Env(t, d, 0.01f, 6f)) },
        { "square", () => SoundSynth.Make("square", 0.1f, (t, d, n) => 0.8f * SoundSynth.Square(440f * t) * SoundSynth.Env(t, d, 0f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(Synth))]
    public void Synthesised_clips_are_short_audible_unclipped_and_end_without_a_click(string name, Func<AudioClip> make)
    {
        var clip = make();
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, 0.02f, 1.5f);
        // The peak must be loud enough to hear, at least 0.1, and must not pass 1, the limit of
        // the sample range.
        float peak = clip.data.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 1f);
        Assert.True(MathF.Abs(clip.data[^1]) < 0.01f, "the clip ends on a jump");
        Assert.Equal(clip.data, make().data); // the same every time
        Assert.Equal(clip.data.Length, clip.ToPcm16().Length);
    }

    [Fact]
    public void Clips_reject_impossible_formats()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 1000, 3));
        // Three samples cannot be split evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[3], 1000, 2));
    }
}

public class SynthesizedClipTests
{
    [Fact]
    public void A_synthesized_clip_knows_its_length_at_once_and_makes_its_samples_once_on_first_read()
    {
        int calls = 0;
        // The counter shows when samples are made. Even samples return 0.25 and odd ones 2, which
        // must come out clamped to 1.
        var clip = SoundSynth.Make("beep", 0.5f, (t, d, i) => { calls++; return i % 2 == 0 ? 0.25f : 2f; });
        Assert.Equal(0, calls);
        // Half a second is half the sample rate, known from the duration before any sample is
        // computed.
        Assert.Equal(SoundSynth.SampleRate / 2, clip.samples);
        Assert.Equal(0.5f, clip.length, 3);

        var data = clip.data;
        Assert.Equal(clip.samples, calls);
        Assert.Equal(clip.samples, data.Length);
        Assert.Equal(0.25f, data[0]);
        Assert.Equal(1f, data[1]);
        // The second read must return the same array, and the unchanged call count below confirms
        // that nothing was generated again.
        Assert.Same(data, clip.data);
        Assert.Equal(clip.samples, calls);
    }

    [Fact]
    public void A_clip_made_with_the_wrong_sample_count_is_refused_when_read()
    {
        // Ten samples are declared but the function delivers nine. Construction cannot notice, as
        // the function has not run yet, so the error comes with the first read.
        var clip = new AudioClip("short", 10, 1000, 1, () => new float[9]);
        Assert.Equal(10, clip.samples);
        Assert.Throws<InvalidOperationException>(() => clip.data);
    }
}
