/*
 * Checks the sound side of the game: the generated clips in SoundBank, how AudioClip stores
 * samples, and how AudioManager picks, switches and cuts clips. Tests of the manager start the
 * game or build a bare object, then go through the static instance or the component. What was
 * played is read from the SilentAudio history, which is cleared first so that earlier sounds do
 * not count.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class AudioTests
{
    [Fact]
    public void Every_type_has_a_clip_and_music_loops_are_long()
    {
        GameFixture.Start();
        foreach (AudioClipType t in Enum.GetValues<AudioClipType>())
            Assert.True(AudioManager.instance!.audioDic.ContainsKey(t), t.ToString());
        foreach (AudioClipType t in new[] { AudioClipType.AC_BGM_MENU, AudioClipType.AC_BGM_GAME_1, AudioClipType.AC_BGM_GAME_2 })
            Assert.True(AudioManager.instance!.audioDic[t].length >= 30f);
    }

    [Fact]
    public void Music_loops_are_held_as_16_bit_samples_that_are_not_silent()
    {
        AudioClip menu = SoundBank.Get(AudioClipType.AC_BGM_MENU);
        // The samples are inspected only after this wait, since the clip may be handed out before
        // it has been filled.
        SoundBank.WaitUntilMade();
        Assert.True(menu.IsPcm16);
        Assert.True(menu.Data.IsEmpty);
        int loud = 0;
        // 1000 is about 3 percent of the 16-bit range, and over a tenth of the samples must be
        // louder than that.
        foreach (short v in menu.Pcm16) if (Math.Abs(v) > 1000) loud++;
        Assert.True(loud > menu.samples / 10, $"only {loud} of {menu.samples} samples are audible");
        Assert.False(SoundBank.Get(AudioClipType.AC_BUTTON).IsPcm16);
    }

    [Fact]
    public void A_16_bit_clip_reads_back_what_was_written_to_within_a_step_and_clamps()
    {
        AudioClip clip = AudioClip.CreatePcm16("pcm", 4, 1, 100);
        clip.SetData(new[] { 0.5f, -0.25f, 2f, -3f }, 0);
        var back = new float[4];
        clip.GetData(back, 0);
        // Rounding to three decimals hides the 16-bit step, while 2 and -3 come back clamped to 1
        // and -1.
        Assert.Equal(new[] { 0.5f, -0.25f, 1f, -1f }, back.Select(v => MathF.Round(v * 1000) / 1000));
        Assert.Equal(1, clip.Version);
        // Two samples from offset 3 would need index 4 in a clip of four.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.SetData(new float[2], 3));
    }

    [Fact]
    public void First_clip_of_a_type_wins()
    {
        var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("a");
        // The object stays inactive until the list is filled, because the dictionary is built from
        // that list on activation.
        go.SetActive(false);
        var am = go.AddComponent<AudioManager>();
        AudioClip first = AudioClip.Create("first", 10, 1, 100), second = AudioClip.Create("second", 10, 1, 100);
        am.listAudioStruct = new() { new(AudioClipType.AC_BUTTON, first), new(AudioClipType.AC_BUTTON, second) };
        go.SetActive(true);
        Assert.Same(first, am.audioDic[AudioClipType.AC_BUTTON]);
    }

    [Fact]
    public void Switches_set_volumes_and_save()
    {
        var prefs = new Preferences();
        GameFixture.Start(prefs: prefs);
        AudioManager.SetMusicStatus(false);
        Assert.Equal(0f, AudioManager.instance!.AS_MUSIC.volume);
        Assert.Contains("\"isMusicOn\":false", prefs.GetString("Data"));
        AudioManager.SetMusicStatus(true);
        Assert.Equal(0.5f, AudioManager.instance.AS_MUSIC.volume);
    }

    /// <summary>
    /// From 0.5 to 1.5 is one second, 44100 samples starting at sample 22050; an empty or reversed
    /// range plays nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, 44100)]
    [InlineData(1.5f, 1.5f, 0)]
    [InlineData(2f, 1f, 0)]
    public void Play_sound_time_cuts_the_piece(float start, float stop, int expectedSamples)
    {
        var (host, _) = GameFixture.Start();
        var audio = (SilentAudio)host.World.Audio;
        AudioClip src = AudioClip.Create("src", 44100 * 3, 1, 44100);
        var data = new float[44100 * 3];
        for (int i = 0; i < data.Length; i++) data[i] = i;
        src.SetData(data, 0);
        AudioManager.instance!.audioDic[AudioClipType.AC_UNLOCK] = src;
        audio.History.Clear();
        AudioManager.instance.PlaySoundTime(AudioClipType.AC_UNLOCK, start, stop);
        if (expectedSamples == 0) { Assert.Empty(audio.History); return; }
        AudioClip piece = Assert.Single(audio.History).clip;
        Assert.Equal("src-sub", piece.name);
        Assert.Equal(expectedSamples, piece.samples);
        Assert.Equal(22050f, piece.Data[0]);
    }
}
