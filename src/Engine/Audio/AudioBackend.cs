namespace PaintArena.Engine;

/// <summary>
/// Plays clips on a device. Engine drives it; the desktop supplies one over its sound library.
/// Voices are small integer handles; 0 is never a voice.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsAvailable { get; }
    /// <summary>Starts <paramref name="clip"/>; returns the voice handle (0 if nothing could play).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
    /// <summary>Once a frame: restart loops, free finished voices.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>
/// No device: voices only keep time, so sources report playing for as long as a clip lasts.
/// Used headless, in tests, and when no sound device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice { public float remaining; public float length; public bool loop; }

    // Sounds start all through play: room and voices for a busy moment's sounds are made up front.
    const int PREPARED_VOICES = 32;
    readonly Dictionary<int, Voice> m_Voices = new(PREPARED_VOICES);
    readonly List<int> m_Finished = new(PREPARED_VOICES);
    readonly Stack<Voice> m_Spare = new(PREPARED_VOICES);
    int m_Next = 1;

    public SilentAudioBackend()
    {
        for (int i = 0; i < PREPARED_VOICES; i++) m_Spare.Push(new Voice());
    }

    public bool IsAvailable => false;
    public int VoiceCount => m_Voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip == null || clip.samples == 0) return 0;
        int id = m_Next++;
        var v = m_Spare.Count > 0 ? m_Spare.Pop() : new Voice();
        v.remaining = v.length = clip.length;
        v.loop = loop;
        m_Voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (m_Voices.Remove(voice, out var v)) m_Spare.Push(v);
    }
    public bool IsPlaying(int voice) => m_Voices.ContainsKey(voice);
    public void SetVolume(int voice, float volume) { }

    public void SetLoop(int voice, bool loop)
    {
        if (m_Voices.TryGetValue(voice, out var v)) v.loop = loop;
    }

    public void Update(float dt)
    {
        foreach (var (id, v) in m_Voices)
        {
            v.remaining -= dt;
            if (v.remaining > 0f) continue;
            if (v.loop && v.length > 0f) v.remaining = v.length + v.remaining % v.length;
            else m_Finished.Add(id);
        }
        foreach (int id in m_Finished)
            if (m_Voices.Remove(id, out var v)) m_Spare.Push(v);
        m_Finished.Clear();
    }

    public void Dispose() => m_Voices.Clear();
}

/// <summary>The runtime's audio: one back end, the listener's volume, and the frame update.</summary>
public sealed class AudioSystem : RuntimeSystem
{
    IAudioBackend m_Backend = new SilentAudioBackend();
    readonly List<AudioSource> m_Sources = new();

    public override int Order => 100;

    public IAudioBackend Backend => m_Backend;

    /// <summary>Master volume from 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Installs a device back end (the previous one is disposed). Null goes back to silence.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        foreach (var s in m_Sources) s.StopAllVoices();
        if (!ReferenceEquals(backend, m_Backend)) m_Backend.Dispose();
        m_Backend = backend ?? new SilentAudioBackend();
    }

    internal void Register(AudioSource s)
    {
        if (!m_Sources.Contains(s)) m_Sources.Add(s);
    }

    internal void Unregister(AudioSource s) => m_Sources.Remove(s);

    protected internal override void PostLateUpdate()
    {
        m_Backend.Update(Runtime.Clock.unscaledDeltaTime);
        for (int i = 0; i < m_Sources.Count; i++) m_Sources[i].Refresh();
    }

    protected internal override void Shutdown()
    {
        m_Sources.Clear();
        m_Backend.Dispose();
    }
}

/// <summary>Master volume of what is heard.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => Runtime.Current.GetSystem<AudioSystem>().volume;
        set => Runtime.Current.GetSystem<AudioSystem>().volume = Math.Clamp(value, 0f, 1f);
    }
}
