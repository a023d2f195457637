namespace Bendgrid.Engine;

/// <summary>What the host does with sound. The desktop host plays it; headless runs record it.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);
    void Update() { }
}

/// <summary>Plays nothing, but keeps what was asked, so tests can see which sounds a step made.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public readonly record struct Played(AudioSource source, AudioClip clip, bool oneShot, float volume);
    readonly Dictionary<AudioSource, (AudioClip clip, bool loop)> playing = new();
    public readonly List<Played> History = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        playing[source] = (clip, loop);
        History.Add(new Played(source, clip, false, volume));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => History.Add(new Played(source, clip, true, volume));
    public void Stop(AudioSource source) => playing.Remove(source);
    public void SetVolume(AudioSource source, float volume) { }
    public bool IsPlaying(AudioSource source) => playing.ContainsKey(source);
    public AudioClip? Current(AudioSource source) => playing.TryGetValue(source, out var p) ? p.clip : null;
}
