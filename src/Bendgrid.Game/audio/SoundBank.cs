namespace Bendgrid.Game;

/// <summary>
/// Every clip of the game, synthesised from sample data: short effects and three music loops whose
/// lengths are whole bars, so they loop without a seam. A clip is handed out at once with its final
/// length and filled on a worker thread (its <see cref="AudioClip.Version"/> changes then), so a start
/// never waits for the half second the loops take. Made once per process.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;
    static readonly Dictionary<AudioClipType, (AudioClip clip, Task made)> made = new();

    /// <summary>The clip of a type; its samples may still be silent while it is being made.</summary>
    public static AudioClip Get(AudioClipType type)
    {
        lock (made)
        {
            if (!made.TryGetValue(type, out var entry))
            {
                (string name, int length, Writer write) = Plan(type);
                // the loops are long: 16-bit samples halve what they hold
                AudioClip clip = length > LongClip ? AudioClip.CreatePcm16(name, length, 1, Rate) : AudioClip.Create(name, length, 1, Rate);
                made[type] = entry = (clip, Task.Run(() => Fill(clip, length, write)));
            }
            return entry.clip;
        }
    }

    /// <summary>Every clip, the menu music and the effects first.</summary>
    public static List<AudioStruct> All() => Enum.GetValues<AudioClipType>().OrderBy(t => t switch
    {
        AudioClipType.AC_BGM_MENU => 1,
        AudioClipType.AC_BGM_GAME_1 or AudioClipType.AC_BGM_GAME_2 => 2,
        _ => 0,
    }).Select(t => new AudioStruct(t, Get(t))).OrderBy(s => s.type).ToList();

    /// <summary>Blocks until every clip asked for so far holds its samples.</summary>
    public static void WaitUntilMade()
    {
        Task[] tasks;
        lock (made) tasks = made.Values.Select(e => e.made).ToArray();
        Task.WaitAll(tasks);
    }

    const int LongClip = 5 * Rate;
    static readonly object longWork = new();
    static float[]? longBuffer;

    static void Fill(AudioClip clip, int length, Writer write)
    {
        try
        {
            if (length <= LongClip) { Write(clip, new float[length], write); return; }
            // one long clip at a time through one buffer, so the loops' float samples exist once at most
            lock (longWork)
            {
                if (longBuffer == null || longBuffer.Length < length) longBuffer = new float[MaxLength()];
                Span<float> buf = longBuffer.AsSpan(0, length);
                buf.Clear();
                Write(clip, buf, write);
                if (!IsPending()) longBuffer = null;
            }
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"Could not make the clip {clip.name}; it stays silent: {e.Message}");
        }
    }

    delegate void Writer(Span<float> buf);
    delegate void EffectWriter(float seconds, Span<float> buf);

    static int MaxLength()
    {
        int n = 0;
        foreach (AudioClipType t in Enum.GetValues<AudioClipType>()) n = Math.Max(n, Plan(t).Item2);
        return n;
    }

    static void Write(AudioClip clip, Span<float> buf, Writer write)
    {
        write(buf);
        Normalise(buf);
        clip.SetData(buf, 0);
    }

    static bool IsPending()
    {
        lock (made)
            foreach (var (clip, task) in made.Values)
                if (clip.samples > LongClip && !task.IsCompleted && clip.Version == 0) return true;
        return false;
    }

    static (string, int, Writer) Plan(AudioClipType type) => type switch
    {
        AudioClipType.AC_BUTTON => Effect("button", 0.09f, (t, buf) => Tone(buf, 0, 0.09f, 1250, 0.5f, decay: 45, harmonics: 0.3f)),
        AudioClipType.AC_CHANGE_LINE => Effect("change_line", 0.22f, (t, buf) => { Tone(buf, 0, 0.1f, 660, 0.4f, 18); Tone(buf, 0.08f, 0.14f, 990, 0.4f, 18); }),
        AudioClipType.AC_TOUCHEND_CORRECT => Effect("touchend_correct", 0.3f, (t, buf) => { Tone(buf, 0, 0.3f, 523.25f, 0.45f, 12, 0.5f); Tone(buf, 0.03f, 0.27f, 784f, 0.25f, 14); }),
        AudioClipType.AC_GET_COIN => Effect("get_coin", 0.45f, (t, buf) => { Tone(buf, 0, 0.1f, 987.77f, 0.4f, 10); Tone(buf, 0.08f, 0.37f, 1318.5f, 0.45f, 8); }),
        AudioClipType.AC_SMALL_BOX => Effect("small_box", 0.18f, (t, buf) => Tone(buf, 0, 0.18f, 330, 0.5f, 25, 0.6f)),
        AudioClipType.AC_UNLOCK => Effect("unlock", 0.5f, (t, buf) => { for (int i = 0; i < 4; i++) Tone(buf, i * 0.07f, 0.25f, 523.25f * MathF.Pow(1.26f, i), 0.3f, 12); }),
        // soft and low, a falling pair of muted notes: "not there", never a buzzer
        AudioClipType.AC_REFUSE => Effect("refuse", 0.26f, (t, buf) => { Tone(buf, 0, 0.12f, 311.13f, 0.28f, 22, 0.1f); Tone(buf, 0.09f, 0.17f, 233.08f, 0.3f, 20, 0.1f); }),
        AudioClipType.AC_FINISH => Effect("finish", 1.6f, (t, buf) =>
        {
            for (int i = 0; i < FinishChord.Length; i++) Tone(buf, i * 0.12f, 0.5f, FinishChord[i], 0.3f, 6, 0.4f);
            foreach (float n in FinishChord) Tone(buf, 0.5f, 1.1f, n, 0.16f, 2.5f, 0.3f);
        }),
        AudioClipType.AC_BGM_MENU => Music("bgm_menu", 88, MenuProgression, 57, 7),
        AudioClipType.AC_BGM_GAME_1 => Music("bgm_game_1", 96, GameProgression1, 55, 11),
        _ => Music("bgm_game_2", 104, GameProgression2, 53, 23),
    };

    static readonly float[] FinishChord = { 523.25f, 659.25f, 783.99f, 1046.5f };
    static readonly int[] MenuProgression = { 0, 5, 3, 4 }, GameProgression1 = { 0, 3, 4, 2 }, GameProgression2 = { 0, 4, 5, 3 };

    static (string, int, Writer) Effect(string name, float seconds, EffectWriter write) =>
        (name, (int)(seconds * Rate), buf => write(seconds, buf));

    static void Normalise(Span<float> buf)
    {
        float peak = 0;
        foreach (float v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.95f) for (int i = 0; i < buf.Length; i++) buf[i] *= 0.95f / peak;
    }

    /// <summary>Adds a note with a quick attack and an exponential decay; <paramref name="harmonics"/> mixes in the octave.</summary>
    static void Tone(Span<float> buf, float start, float length, float freq, float amp, float decay, float harmonics = 0.2f, bool wrap = false)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= buf.Length) { if (!wrap) break; k %= buf.Length; }
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-decay * t) * MathF.Min(1f, (n - i) / (0.01f * Rate));
            float ph = 2f * MathF.PI * freq * t;
            buf[k] += amp * env * (MathF.Sin(ph) + harmonics * MathF.Sin(2 * ph) + harmonics * 0.3f * MathF.Sin(3 * ph));
        }
    }

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A calm loop: pad chords on a progression, a bass note and a plucked arpeggio, 16 bars long.</summary>
    static (string, int, Writer) Music(string name, int bpm, int[] progression, int root, int seed) =>
        (name, (int)MathF.Round(Bars * BeatsPerBar * (60f / bpm) * Rate), buf => Music(buf, bpm, progression, root, seed));

    const int Bars = 16, BeatsPerBar = 4;

    static void Music(Span<float> buf, int bpm, int[] progression, int root, int seed)
    {
        const int bars = Bars, beatsPerBar = BeatsPerBar;
        float beat = 60f / bpm;
        var rng = new Random(seed);
        int[] scale = { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16 };
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 2, 5, 9 }, new[] { 4, 7, 11 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 } };
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = progression[bar % progression.Length];
            int[] chord = chords[degree];
            float t0 = bar * beatsPerBar * beat;
            foreach (int c in chord) Tone(buf, t0, beatsPerBar * beat * 1.05f, Midi(root + 12 + c), 0.06f, 0.6f, 0.1f, wrap: true);
            Tone(buf, t0, beatsPerBar * beat, Midi(root - 12 + chord[0]), 0.12f, 1.2f, 0.4f, wrap: true);
            for (int step = 0; step < 8; step++)
            {
                if (rng.NextDouble() < 0.2) continue;
                int note = root + 24 + (rng.NextDouble() < 0.6 ? chord[step % 3] : scale[rng.Next(scale.Length)]);
                Tone(buf, t0 + step * beat / 2f, beat * 0.9f, Midi(note), 0.07f, 5f, 0.25f, wrap: true);
            }
        }
    }
}
