namespace Bendgrid.Engine;

/// <summary>
/// Sound as samples in -1..1, interleaved by channel: floats, or 16-bit values for long clips such as
/// music, which then take half the memory.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int frequency, channels;
    readonly float[]? data;
    readonly short[]? pcm;

    AudioClip(string name, int frames, int channels, int frequency, bool pcm16)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        if (pcm16) pcm = new short[frames * channels];
        else data = new float[frames * channels];
    }

    /// <summary>A silent clip of <paramref name="samples"/> frames (samples per channel).</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        Check(samples, channels, frequency);
        return new AudioClip(name, samples, channels, frequency, pcm16: false);
    }

    static void Check(int samples, int channels, int frequency)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "A clip cannot have a negative length.");
        if (channels < 1 || frequency < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs channels and a frequency.");
    }

    /// <summary>A silent clip held as 16-bit samples; values written to it are clamped to -1..1.</summary>
    public static AudioClip CreatePcm16(string name, int samples, int channels, int frequency)
    {
        Check(samples, channels, frequency);
        return new AudioClip(name, samples, channels, frequency, pcm16: true);
    }

    /// <summary>True when the samples are held as 16-bit values (<see cref="Pcm16"/>) rather than floats (<see cref="Data"/>).</summary>
    public bool IsPcm16 => pcm != null;

    /// <summary>Frames: samples per channel.</summary>
    public int samples => Length / channels;
    int Length => data?.Length ?? pcm!.Length;
    public float length => (float)samples / frequency;
    public int Version { get; private set; }

    /// <summary>Reads values from the interleaved data starting at <paramref name="offset"/>; the read wraps at the end.</summary>
    public void GetData(float[] buffer, int offset)
    {
        int n = Length;
        if (n == 0) { Array.Clear(buffer); return; }
        if (pcm != null)
            for (int i = 0; i < buffer.Length; i++) buffer[i] = pcm[(offset + i) % n] / 32767f;
        else
            for (int i = 0; i < buffer.Length; i++) buffer[i] = data![(offset + i) % n];
    }

    public void SetData(float[] buffer, int offset) => SetData(buffer.AsSpan(), offset);

    public void SetData(ReadOnlySpan<float> buffer, int offset)
    {
        if (offset < 0 || offset + buffer.Length > Length)
            throw new ArgumentOutOfRangeException(nameof(offset), $"Writing {buffer.Length} values at {offset} does not fit clip '{name}' of {Length}.");
        if (pcm != null)
            for (int i = 0; i < buffer.Length; i++) pcm[offset + i] = (short)MathF.Round(Math.Clamp(buffer[i], -1f, 1f) * 32767f);
        else
            buffer.CopyTo(data.AsSpan(offset));
        Version++;
    }

    /// <summary>The float samples; empty for a 16-bit clip.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>The 16-bit samples; empty for a float clip.</summary>
    public ReadOnlySpan<short> Pcm16 => pcm;
}
