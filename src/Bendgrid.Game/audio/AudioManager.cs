/*
 * Looks up clips by type in a dictionary built once in OnCreate and plays them through the live
 * instance, which the static methods reach without holding a reference. Each switch change goes to
 * the save record first, then to the source volumes, then to storage. ApplyVolumes only reads the
 * record and the preferences, so it can be called again whenever either changes.
 */
namespace Bendgrid.Game;

/// <summary>Music and effects through two sources; the two switches of the save record are their volumes.</summary>
public sealed class AudioManager : Component
{
    public const float SoundOnVolume = 1f, MusicOnVolume = 0.5f;

    public static AudioManager? instance;
    public List<AudioStruct> listAudioStruct = new();
    public Dictionary<AudioClipType, AudioClip> audioDic = new();
    public AudioSource AS_SOUND = null!;
    public AudioSource AS_MUSIC = null!;

    /// <summary>
    /// Drops the instance on a static reset, so TryClip and ApplyVolumes take their null paths
    /// until OnCreate runs again.
    /// </summary>
    static AudioManager() => StaticResets.Register(() => instance = null);

    protected override void OnCreate()
    {
        instance = this;
        audioDic = new Dictionary<AudioClipType, AudioClip>();
        // The dictionary is a snapshot: entries added to the list after this loop are not found by
        // TryClip.
        foreach (AudioStruct s in listAudioStruct)
            audioDic.TryAdd(s.type, s.clip); // the first clip given for a type wins
    }

    protected override void OnCopied()
    {
        // Gives the copy its own list, so adding or removing entries on one component leaves the
        // other's alone.
        listAudioStruct = new List<AudioStruct>(listAudioStruct);
    }

    static bool TryClip(AudioClipType type, out AudioClip clip)
    {
        // True also guarantees a non-null instance, which is why callers use instance! after it.
        if (instance != null && instance.audioDic.TryGetValue(type, out clip!)) return true;
        Log.Error($"No clip for {type}.");
        clip = null!;
        return false;
    }

    public static void PlaySound(AudioClipType type)
    {
        if (TryClip(type, out AudioClip clip)) instance!.AS_SOUND.PlayOneShot(clip);
    }

    public static void PlayMusic(AudioClipType type)
    {
        if (!TryClip(type, out AudioClip clip)) return;
        AudioSource m = instance!.AS_MUSIC;
        m.Stop();
        m.clip = clip;
        m.Play();
    }

    public static void SetSoundStatus(bool isOn)
    {
        // Must precede ApplyVolumes, which reads the switch back from the record.
        GameManager.dataSave.isSoundOn = isOn;
        ApplyVolumes();
        GameManager.SaveData();
    }

    public static void SetMusicStatus(bool isOn)
    {
        GameManager.dataSave.isMusicOn = isOn;
        ApplyVolumes();
        GameManager.SaveData();
    }

    /// <summary>Each source at its switch times its slider: a switch off is silence whatever the slider says.</summary>
    public static void ApplyVolumes()
    {
        if (instance == null || GameManager.dataSave == null) return;
        Preferences prefs = instance.World.Prefs;
        // The slider counts in percent: music switched on at slider 50 gives 0.5 * 50 / 100 =
        // 0.25.
        instance.AS_SOUND.volume = GameManager.dataSave.isSoundOn ? SoundOnVolume * GameSettings.SoundVolume(prefs) / 100f : 0f;
        instance.AS_MUSIC.volume = GameManager.dataSave.isMusicOn ? MusicOnVolume * GameSettings.MusicVolume(prefs) / 100f : 0f;
    }

    /// <summary>
    /// The toggles and getters need a loaded save record; they do not test for null.
    /// </summary>
    public static void ChangeSoundStatus() => SetSoundStatus(!GameManager.dataSave.isSoundOn);
    public static void ChangeMusicStatus() => SetMusicStatus(!GameManager.dataSave.isMusicOn);
    public static bool GetSoundStatus() => GameManager.dataSave.isSoundOn;
    public static bool GetMusicStatus() => GameManager.dataSave.isMusicOn;

    /// <summary>Plays a cut piece of a clip once; a start before 0 counts from 0, a stop time not after the start time plays nothing.</summary>
    public void PlaySoundTime(AudioClipType type, float startTime, float stopTime)
    {
        // The negated comparison also catches NaN, which becomes 0 here and is rejected as a stop
        // time below.
        if (!(startTime >= 0f)) startTime = 0f;
        if (!(stopTime > startTime))
        {
            Log.Warning($"PlaySoundTime({type}, {startTime}, {stopTime}): the stop time is not after the start time; nothing plays.");
            return;
        }
        if (!TryClip(type, out AudioClip source)) return;
        int f = source.frequency;
        // At 22050 Hz, 0.25 to 0.75 s gives 11025 samples, read from offset 5512; a span under one
        // sample gives 0 and plays nothing.
        int n = (int)((stopTime - startTime) * f);
        if (n <= 0) return;
        AudioClip piece = AudioClip.Create(source.name + "-sub", n, 1, f);
        var buffer = new float[n];
        source.GetData(buffer, (int)(f * startTime));
        piece.SetData(buffer, 0);
        AS_SOUND.PlayOneShot(piece);
    }
}
