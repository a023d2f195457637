/*
 * Turns the play, stop and volume calls of audio sources into raylib sounds and streams. Each
 * source gets a Voice holding what Play started and its running one-shots, while each clip gets a
 * cached set of sounds shared by all sources. Looping clips bypass that cache: Feed copies their
 * samples into a stream, and Update must run regularly to refill it. Every raylib playback call
 * depends on the ready flag set in the constructor. Dispose ends the voices before it frees the
 * sounds they use.
 */
using System.Runtime.InteropServices;
using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// Plays engine clips through raylib's audio device. One-shots use a few aliases of a clip's sound so
/// they overlap; looping clips stream from the clip's samples, so a loop has no seam. A clip whose
/// samples change (they are made on a worker thread) is loaded again. Without a device it logs one
/// warning and plays nothing.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    const int Voices = 4;
    const int StreamFrames = 2048;
    readonly bool ready;
    /// <summary>
    /// Keyed by clip identity; version is the clip's Version at loading, which NextSound compares
    /// to notice rewritten samples.
    /// </summary>
    readonly Dictionary<AudioClip, (Sound[] set, int version)> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, int> nextVoice = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch space shared by all streams, holding one refill of StreamFrames frames at two
    /// channels.
    /// </summary>
    readonly float[] chunk = new float[StreamFrames * 2];
    readonly short[] chunk16 = new short[StreamFrames * 2];

    sealed class Voice
    {
        /// <summary>
        /// Null when Play has started nothing or Stop has ended it; one-shots are tracked apart
        /// from it.
        /// </summary>
        public AudioClip? clip;
        public bool loop, streaming;
        public AudioStream stream;
        public int streamChannels;
        public int cursor; // in interleaved values
        public Sound sound;
        public float volume = 1f;
        public readonly List<Sound> oneShots = new();
    }

    public RaylibAudio(bool mute)
    {
        // Muting leaves ready false, so it follows the same path as a missing device but logs no
        // warning.
        if (mute) return;
        // Set before any stream is loaded, so that each buffer half matches the block Feed writes.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device; the game runs silently.");
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        // The old stream has to be unloaded before v.stream is overwritten, or its handle would be
        // lost.
        Stop(source);
        Voice v = VoiceOf(source);
        v.clip = clip; v.loop = loop; v.volume = volume; v.cursor = 0;
        if (!ready || clip.samples == 0) return;
        if (loop)
        {
            v.stream = Raylib.LoadAudioStream((uint)clip.frequency, clip.IsPcm16 ? 16u : 32u, (uint)clip.channels);
            v.streamChannels = clip.channels;
            v.streaming = true;
            Raylib.SetAudioStreamVolume(v.stream, volume);
            // A raylib stream has two buffer halves; both are filled so playback does not begin
            // with a gap.
            Feed(v); Feed(v);
            Raylib.PlayAudioStream(v.stream);
        }
        else
        {
            v.sound = NextSound(clip);
            Raylib.SetSoundVolume(v.sound, volume);
            Raylib.PlaySound(v.sound);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!ready || clip.samples == 0) return;
        Sound s = NextSound(clip);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
        VoiceOf(source).oneShots.Add(s);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out Voice? v)) return;
        if (ready)
        {
            // A stream belongs to this voice and is unloaded; a sound belongs to the clip's cached
            // set, so it is only stopped. One-shots play on.
            if (v.streaming) { Raylib.StopAudioStream(v.stream); Raylib.UnloadAudioStream(v.stream); }
            else if (v.clip != null) Raylib.StopSound(v.sound);
        }
        v.streaming = false;
        v.clip = null;
    }

    public void SetVolume(AudioSource source, float volume)
    {
        Voice v = VoiceOf(source);
        v.volume = volume;
        if (!ready) return;
        if (v.streaming) Raylib.SetAudioStreamVolume(v.stream, volume);
        else if (v.clip != null) Raylib.SetSoundVolume(v.sound, volume);
        foreach (Sound s in v.oneShots) Raylib.SetSoundVolume(s, volume);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out Voice? v) || v.clip == null) return false;
        // Without a device nothing can run to its end, so a loop counts as playing until stopped
        // and a single play as already over.
        if (!ready) return v.loop;
        return v.streaming ? Raylib.IsAudioStreamPlaying(v.stream) : Raylib.IsSoundPlaying(v.sound);
    }

    public void Update()
    {
        if (!ready) return;
        foreach (Voice v in voices.Values)
        {
            if (v.streaming && Raylib.IsAudioStreamProcessed(v.stream)) Feed(v);
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = v.oneShots.Count - 1; i >= 0; i--)
                if (!Raylib.IsSoundPlaying(v.oneShots[i])) v.oneShots.RemoveAt(i);
        }
    }

    void Feed(Voice v)
    {
        // Counts interleaved values, not frames: stereo needs 2048 * 2 = 4096. With a 6000-value
        // clip the first call leaves the cursor at 4096; the second reads the last 1904, wraps and
        // stops at 2192, so the loop joins inside a block.
        int n = StreamFrames * v.streamChannels;
        if (v.clip!.IsPcm16)
        {
            ReadOnlySpan<short> pcm = v.clip.Pcm16;
            for (int i = 0; i < n; i++)
            {
                chunk16[i] = pcm[v.cursor];
                if (++v.cursor >= pcm.Length) v.cursor = 0;
            }
            fixed (short* p = chunk16) Raylib.UpdateAudioStream(v.stream, p, StreamFrames);
            return;
        }
        ReadOnlySpan<float> data = v.clip.Data;
        for (int i = 0; i < n; i++)
        {
            chunk[i] = data[v.cursor];
            if (++v.cursor >= data.Length) v.cursor = 0;
        }
        fixed (float* p = chunk) Raylib.UpdateAudioStream(v.stream, p, StreamFrames);
    }

    Voice VoiceOf(AudioSource s)
    {
        if (!voices.TryGetValue(s, out Voice? v)) voices[s] = v = new Voice();
        return v;
    }

    Sound NextSound(AudioClip clip)
    {
        // SetData raises the clip's Version, so a clip filled after its first play is loaded again
        // here.
        if (!sounds.TryGetValue(clip, out var loaded) || loaded.version != clip.Version)
        {
            if (loaded.set != null) Forget(clip, loaded.set);
            var set = new Sound[Voices];
            // The span the clip does not use is empty and pins as null; IsPcm16 picks the other.
            // Raylib copies the samples, so the pins may end after loading.
            fixed (float* p = clip.Data)
            fixed (short* q = clip.Pcm16)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = clip.IsPcm16 ? 16u : 32u,
                    Channels = (uint)clip.channels, Data = clip.IsPcm16 ? q : p,
                };
                set[0] = Raylib.LoadSoundFromWave(wave);
            }
            // Aliases share the samples of set[0] but play independently.
            for (int i = 1; i < Voices; i++) set[i] = Raylib.LoadSoundAlias(set[0]);
            sounds[clip] = loaded = (set, clip.Version);
        }
        // Voices are handed out in turn, 0, 1, 2, 3, 0, so a fifth overlapping start reuses the
        // first sound and restarts it.
        int k = nextVoice.TryGetValue(clip, out int nv) ? nv : 0;
        nextVoice[clip] = (k + 1) % Voices;
        return loaded.set[k];
    }

    // a clip played while it was still silent: its old sounds are let go before they are freed
    void Forget(AudioClip clip, Sound[] set)
    {
        foreach (Voice v in voices.Values)
        {
            // Streaming voices are left alone, since they read the clip itself and not these
            // sounds.
            if (!v.streaming && ReferenceEquals(v.clip, clip)) { Raylib.StopSound(v.sound); v.clip = null; }
            // Sound is a struct held by copy, so the audio buffer pointer tells whether two copies
            // are the same sound.
            v.oneShots.RemoveAll(s => Array.Exists(set, o => o.Stream.Buffer == s.Stream.Buffer));
        }
        Unload(set);
    }

    static void Unload(Sound[] set)
    {
        // Aliases go first because they point at the samples that set[0] owns.
        for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
        Raylib.UnloadSound(set[0]);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (AudioSource s in voices.Keys.ToList()) Stop(s);
        foreach (var (set, _) in sounds.Values) Unload(set);
        Raylib.CloseAudioDevice();
    }
}
