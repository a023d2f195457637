namespace Bendgrid.Engine;

/// <summary>Sound as float samples in -1..1, interleaved by channel.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int frequency, channels;
    readonly float[] data;

    AudioClip(string name, int frames, int channels, int frequency)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[frames * channels];
    }

    /// <summary>A silent clip of <paramref name="samples"/> frames (samples per channel).</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "A clip cannot have a negative length.");
        if (channels < 1 || frequency < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs channels and a frequency.");
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>Frames: samples per channel.</summary>
    public int samples => data.Length / channels;
    public float length => (float)samples / frequency;
    public int Version { get; private set; }

    /// <summary>Reads values from the interleaved data starting at <paramref name="offset"/>; the read wraps at the end.</summary>
    public void GetData(float[] buffer, int offset)
    {
        if (data.Length == 0) { Array.Clear(buffer); return; }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = data[(offset + i) % data.Length];
    }

    public void SetData(float[] buffer, int offset)
    {
        if (offset < 0 || offset + buffer.Length > data.Length)
            throw new ArgumentOutOfRangeException(nameof(offset), $"Writing {buffer.Length} values at {offset} does not fit clip '{name}' of {data.Length}.");
        Array.Copy(buffer, 0, data, offset, buffer.Length);
        Version++;
    }

    public ReadOnlySpan<float> Data => data;
}
