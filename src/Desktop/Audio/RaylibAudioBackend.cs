using PaintArena.Engine;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>
/// Plays engine clips through raylib's audio device. Each clip is loaded once as a sound;
/// overlapping plays of one clip use sound aliases that share its samples.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipSounds
    {
        public Sound sound;
        public readonly Stack<Sound> spare = new();
        public readonly List<Sound> aliases = new();
    }

    struct Voice
    {
        public ClipSounds owner;
        public Sound sound;
        public bool loop;
    }

    readonly Dictionary<int, Voice> m_Voices = new();
    readonly List<int> m_Finished = new();
    readonly List<AudioClip> m_Loaded = new();
    int m_Next = 1;
    bool m_Open;

    RaylibAudioBackend() => m_Open = true;

    /// <summary>Opens the audio device; null (after saying so once in the log) when there is none.</summary>
    public static RaylibAudioBackend TryOpen()
    {
        // Without a sound card the audio library and ALSA report their whole search; one line of ours says it.
        RaylibLog.AsInfo(() => NativeQuiet.Run(Raylib.InitAudioDevice));
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent.");
            return null;
        }
        return new RaylibAudioBackend();
    }

    public bool IsAvailable => m_Open;

    unsafe ClipSounds Load(AudioClip clip)
    {
        if (clip.backendData is ClipSounds cs) return cs;
        short[] pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // frames: samples per channel
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's buffer
        }
        cs = new ClipSounds { sound = sound };
        clip.backendData = cs;
        m_Loaded.Add(clip);
        return cs;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!m_Open || clip == null || clip.samples == 0) return 0;
        var cs = Load(clip);
        Sound s;
        if (cs.spare.Count > 0) s = cs.spare.Pop();
        else
        {
            s = Raylib.LoadSoundAlias(cs.sound);
            cs.aliases.Add(s);
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
        int id = m_Next++;
        m_Voices[id] = new Voice { owner = cs, sound = s, loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!m_Voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.sound);
        v.owner.spare.Push(v.sound);
    }

    public bool IsPlaying(int voice)
        => m_Voices.TryGetValue(voice, out var v) && (v.loop || Raylib.IsSoundPlaying(v.sound));

    public void SetVolume(int voice, float volume)
    {
        if (m_Voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!m_Voices.TryGetValue(voice, out var v)) return;
        v.loop = loop;
        m_Voices[voice] = v;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var (id, v) in m_Voices)
        {
            if (Raylib.IsSoundPlaying(v.sound)) continue;
            if (v.loop) Raylib.PlaySound(v.sound);
            else m_Finished.Add(id);
        }
        foreach (int id in m_Finished)
        {
            if (m_Voices.Remove(id, out var v)) v.owner.spare.Push(v.sound);
        }
        m_Finished.Clear();
    }

    public void Dispose()
    {
        if (!m_Open) return;
        m_Open = false;
        m_Voices.Clear();
        foreach (var clip in m_Loaded)
        {
            if (clip.backendData is not ClipSounds cs) continue;
            foreach (var a in cs.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.sound);
            clip.backendData = null;
        }
        m_Loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Connects the desktop's sound device to the runtime's audio.</summary>
public static class DesktopAudio
{
    /// <summary>Installs raylib audio when a device opens; otherwise the runtime stays silent.</summary>
    public static void Install(Runtime runtime)
    {
        var backend = RaylibAudioBackend.TryOpen();
        if (backend != null) runtime.GetSystem<AudioSystem>().SetBackend(backend);
    }
}
