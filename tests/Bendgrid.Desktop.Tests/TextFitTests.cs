namespace Bendgrid.Desktop.Tests;

public sealed class TextFitTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-fit-" + Guid.NewGuid().ToString("N"));

    public TextFitTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // drawn with the game's own font and layout, in the window, as a player sees them, at both text sizes
    [Theory]
    [InlineData("English", "Normal")]
    [InlineData("Srpski", "Normal")]
    [InlineData("Deutsch", "Normal")]
    [InlineData("English", "Large")]
    [InlineData("Srpski", "Large")]
    [InlineData("Deutsch", "Large")]
    public void Every_screen_s_texts_fit_their_boxes(string language, string textSize)
    {
        // no hints left, so the hint button opens the shop
        File.WriteAllText(Path.Combine(dir, "preferences.json"),
            "{\"strings\":{\"TextSize\":\"" + textSize + "\",\"Data\":\"{\\\"normalLevelMax\\\":1,\\\"copyLevelMax\\\":1,\\\"doubleLevelMax\\\":1,\\\"hintCount\\\":0,\\\"coinCount\\\":0}\"},\"ints\":{\"First\":1}}");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--today", "2026-12-24", "--language", language, "--script", RepoFiles.Docs("text-fit.txt"));
        Assert.True(r.ExitCode == 0, r.StdErr);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Srpski")]
    [InlineData("Deutsch")]
    public void The_house_ads_words_fit_their_boxes(string language)
    {
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "fill", "--language", language, "--script", RepoFiles.Docs("text-fit-ads.txt"));
        Assert.True(r.ExitCode == 0, r.StdErr);
    }
}
