namespace PaintArena.Engine;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> plays <see cref="clip"/> (replacing what the
/// source played before); <see cref="PlayOneShot(AudioClip, float)"/> plays over whatever plays.
/// </summary>
public sealed class AudioSource : Component
{
    AudioSystem m_System;
    int m_Main;                       // voice of the clip played by Play
    // A source plays many one-shots over each other (a game's one sound player plays a busy moment's
    // shots and splashes): room for them from the start.
    const int PREPARED_ONE_SHOTS = 32;
    readonly List<int> m_OneShots = new(PREPARED_ONE_SHOTS);
    readonly List<float> m_OneShotScales = new(PREPARED_ONE_SHOTS);
    float m_Volume = 1f;
    bool m_Loop, m_Mute;
    float m_AppliedVolume = -1f;

    public AudioClip clip;
    /// <summary>Play <see cref="clip"/> when the source becomes enabled.</summary>
    public bool playOnAwake = true;

    public float volume
    {
        get => m_Volume;
        set => m_Volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the clip played by <see cref="Play"/> repeats. One-shots never repeat.</summary>
    public bool loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            if (m_Main != 0) Backend?.SetLoop(m_Main, value);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => m_Mute;
        set => m_Mute = value;
    }

    IAudioBackend Backend => (m_System ??= gameObject?.Runtime?.GetSystem<AudioSystem>())?.Backend;

    /// <summary>Anything of this source still sounding (its clip or a one-shot).</summary>
    public bool isPlaying
    {
        get
        {
            var b = Backend;
            if (b == null) return false;
            if (m_Main != 0 && b.IsPlaying(m_Main)) return true;
            for (int i = 0; i < m_OneShots.Count; i++) if (b.IsPlaying(m_OneShots[i])) return true;
            return false;
        }
    }

    float Effective(float scale) => m_Mute ? 0f : m_Volume * scale * (m_System?.volume ?? 1f);

    public void Play()
    {
        var b = Backend;
        if (b == null) return;
        if (m_Main != 0) b.Stop(m_Main);
        m_Main = 0;
        if (clip == null) return;
        m_System.Register(this);
        m_Main = b.Play(clip, Effective(1f), m_Loop);
        m_AppliedVolume = Effective(1f);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        var b = Backend;
        if (b == null || oneShot == null) return;
        m_System.Register(this);
        int v = b.Play(oneShot, Effective(volumeScale), false);
        if (v == 0) return;
        m_OneShots.Add(v);
        m_OneShotScales.Add(volumeScale);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => StopAllVoices();

    internal void StopAllVoices()
    {
        var b = m_System?.Backend;
        if (b != null)
        {
            if (m_Main != 0) b.Stop(m_Main);
            for (int i = 0; i < m_OneShots.Count; i++) b.Stop(m_OneShots[i]);
        }
        m_Main = 0;
        m_OneShots.Clear();
        m_OneShotScales.Clear();
    }

    /// <summary>Frame update: drops finished voices and passes volume changes on.</summary>
    internal void Refresh()
    {
        var b = m_System.Backend;
        if (m_Main != 0 && !b.IsPlaying(m_Main)) m_Main = 0;
        for (int i = m_OneShots.Count - 1; i >= 0; i--)
        {
            if (b.IsPlaying(m_OneShots[i])) continue;
            m_OneShots.RemoveAt(i);
            m_OneShotScales.RemoveAt(i);
        }
        float v = Effective(1f);
        if (v == m_AppliedVolume) return;
        m_AppliedVolume = v;
        if (m_Main != 0) b.SetVolume(m_Main, v);
        for (int i = 0; i < m_OneShots.Count; i++) b.SetVolume(m_OneShots[i], Effective(m_OneShotScales[i]));
    }

    protected internal override void EngineEnable()
    {
        // The runtime's audio is set up with its first source, not at the first sound in play.
        m_System ??= gameObject.Runtime?.GetSystem<AudioSystem>();
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void EngineDisable(bool byDeactivation) => StopAllVoices();

    protected internal override void EngineDestroy()
    {
        StopAllVoices();
        m_System?.Unregister(this);
    }
}
