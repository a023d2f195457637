namespace Bendgrid.Engine;

/// <summary>Plays clips through the world's <see cref="IAudioBackend"/>.</summary>
public sealed class AudioSource : Component
{
    float volumeValue = 1f;
    public AudioClip? clip;
    public bool loop;

    public float volume
    {
        get => volumeValue;
        set { volumeValue = Math.Clamp(value, 0f, 1f); World.Audio.SetVolume(this, volumeValue); }
    }

    public bool isPlaying => World.Audio.IsPlaying(this);

    /// <summary>Plays <see cref="clip"/> from its start, replacing what this source played.</summary>
    public void Play()
    {
        if (clip != null) World.Audio.Play(this, clip, loop, volumeValue);
    }

    public void Stop() => World.Audio.Stop(this);

    /// <summary>Plays a clip once over whatever plays already.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) => World.Audio.PlayOneShot(this, oneShot, volumeValue * volumeScale);

    protected override void OnDestroyed() => World.Audio.Stop(this);
}
