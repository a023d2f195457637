/*
 * Checks that a cut starting before zero is clamped to the clip's beginning, by putting a
 * one-second ramp in the audio manager's dictionary and reading back the piece that SilentAudio
 * recorded.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class AudioCutTests
{
    /// <summary>
    /// At 44100 samples a second, -0.25 to 0.25 leaves 0 to 0.25, which is 11025 samples.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, 22050)] // counts from the clip's start
    [InlineData(-0.25f, 0.25f, 11025)]
    [InlineData(-2f, -1f, 0)] // ends before the clip starts
    [InlineData(-1f, 0f, 0)]
    public void A_start_before_zero_plays_from_the_clip_start(float start, float stop, int expectedSamples)
    {
        var (host, _) = GameFixture.Start();
        var audio = (SilentAudio)host.World.Audio;
        AudioClip src = AudioClip.Create("src", 44100, 1, 44100);
        var data = new float[44100];
        // Each sample holds its own index, so a piece's end values reveal where it was cut.
        for (int i = 0; i < data.Length; i++) data[i] = i;
        src.SetData(data, 0);
        AudioManager.instance!.audioDic[AudioClipType.AC_UNLOCK] = src;
        audio.History.Clear();

        AudioManager.instance.PlaySoundTime(AudioClipType.AC_UNLOCK, start, stop);

        if (expectedSamples == 0) { Assert.Empty(audio.History); return; }
        AudioClip piece = Assert.Single(audio.History).clip;
        Assert.Equal(expectedSamples, piece.samples);
        Assert.Equal(0f, piece.Data[0]);
        Assert.Equal(expectedSamples - 1, piece.Data[expectedSamples - 1]);
    }
}
