namespace PaintArena.Engine;

/// <summary>A sound held in memory as PCM samples in [-1, 1], interleaved by channel.</summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Interleaved samples; length is frames × channels. A synthesized clip makes them on first use.</summary>
    public float[] data => m_Data ?? MakeData();
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (samples per channel).</summary>
    public int samples { get; }
    public float length => (float)samples / frequency;

    float[] m_Data;
    Func<float[]> m_Make;
    readonly object m_Lock = new();

    /// <summary>Owned by the audio back end: what it keeps for this clip (a loaded sound). Others leave it alone.</summary>
    public object backendData;

    public AudioClip(string name, float[] data, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (data.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(data));
        this.name = name ?? "clip";
        m_Data = data;
        samples = data.Length / channels;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>A clip of <paramref name="sampleFrames"/> frames whose samples <paramref name="make"/>
    /// computes when they are first read: a run that plays nothing (no sound device, headless) spends
    /// nothing on them.</summary>
    public AudioClip(string name, int sampleFrames, int frequency, int channels, Func<float[]> make)
        : this(name, Array.Empty<float>(), frequency, channels)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleFrames);
        m_Data = null;
        m_Make = make;
        samples = sampleFrames;
    }

    float[] MakeData()
    {
        lock (m_Lock)
        {
            if (m_Data != null) return m_Data;
            var made = m_Make();
            if (made == null || made.Length != samples * channels)
                throw new InvalidOperationException($"Clip '{name}' was made with {made?.Length ?? 0} samples instead of {samples * channels}.");
            m_Make = null;
            return m_Data = made;
        }
    }

    /// <summary>Samples as signed 16-bit integers, as sound devices take them.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++) pcm[i] = (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";
}
