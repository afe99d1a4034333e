using Halvo.Tech;
using PaintArena.Engine;

/// <summary>Plays the game's sound effects by their binding, when sound is switched on.</summary>
public class SoundManager : SingletonInstance<SoundManager>
{
    public class Config
    {
        public Bindings.Sounds sound;
        public AudioClip audioClip;
    }

    public bool m_DisableSound;
    public AudioSource AudioSource;
    public List<Config> audioConfiguration = new();
    Dictionary<Bindings.Sounds, AudioClip> m_Sounds = new(EnumComparer<Bindings.Sounds>.Instance);

    protected override void Awake()
    {
        base.Awake();
        m_Sounds = new Dictionary<Bindings.Sounds, AudioClip>(EnumComparer<Bindings.Sounds>.Instance);
        foreach (var c in audioConfiguration) m_Sounds.Add(c.sound, c.audioClip);
        AudioSource = GetComponent<AudioSource>();
    }

    /// <summary>Plays the clip of <paramref name="key"/> once over whatever the source plays, then
    /// sets the source's loop flag. A key without a clip throws <see cref="KeyNotFoundException"/>.</summary>
    public void PlayAudio(Bindings.Sounds key, bool loop = false)
    {
        if (!HalvoSDK.Instance.GetManager<SettingsManager>().CanPlaySound) return;
        var clip = m_Sounds[key];
        if (clip == null || m_DisableSound) return;
        AudioSource.PlayOneShot(clip);
        AudioSource.loop = loop;
    }
}
