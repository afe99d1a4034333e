namespace PaintArena.Engine;

/// <summary>A sound held in memory as PCM samples in [-1, 1], interleaved by channel.</summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Interleaved samples; length is frames × channels.</summary>
    public float[] data { get; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (samples per channel).</summary>
    public int samples => data.Length / channels;
    public float length => (float)samples / frequency;

    /// <summary>Owned by the audio back end: what it keeps for this clip (a loaded sound). Others leave it alone.</summary>
    public object backendData;

    public AudioClip(string name, float[] data, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (data.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(data));
        this.name = name ?? "clip";
        this.data = data;
        this.frequency = frequency;
        this.channels = channels;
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
