namespace Bendgrid.Desktop.Tests;

public sealed class TextFitTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-fit-" + Guid.NewGuid().ToString("N"));

    public TextFitTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // drawn with the game's own font and layout, in the window, as a player sees them, at both text sizes
    [Theory, MemberData(nameof(EveryLanguage.AtEachTextSize), MemberType = typeof(EveryLanguage))]
    public void Every_screen_s_texts_fit_their_boxes(string language, string textSize)
    {
        // no hints left, so the hint button opens the shop
        File.WriteAllText(Path.Combine(dir, "preferences.json"),
            "{\"strings\":{\"TextSize\":\"" + textSize + "\",\"Data\":\"{\\\"normalLevelMax\\\":1,\\\"copyLevelMax\\\":1,\\\"doubleLevelMax\\\":1,\\\"hintCount\\\":0,\\\"coinCount\\\":0}\"},\"ints\":{\"First\":1}}");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--today", "2026-12-24", "--language", language, "--script", RepoFiles.Docs("text-fit.txt"));
        Assert.True(r.ExitCode == 0, r.StdErr);
    }

    // the walk above plays levels of a one-digit par; the HUD's "/ best M" must hold two digits as well
    [Theory, MemberData(nameof(EveryLanguage.AtEachTextSize), MemberType = typeof(EveryLanguage))]
    public void A_par_of_two_digits_fits_the_HUD(string language, string textSize)
    {
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{\"strings\":{\"TextSize\":\"" + textSize + "\"},\"ints\":{\"First\":1}}");
        var (level, par) = LongestNormalLevel();
        Assert.True(par >= 10, $"the longest Normal level, {level}, takes {par} bends");
        string script = Path.Combine(dir, "par.txt");
        File.WriteAllText(script, "+0 wait-state Playing\n+60 check-texts\n+1 quit\n");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--language", language, "--level", $"Normal:{level}", "--script", script);
        Assert.True(r.ExitCode == 0, r.StdErr);
    }

    /// <summary>The shipped Normal level with the most tips, and how many.</summary>
    static (int level, int tips) LongestNormalLevel()
    {
        var best = (0, 0);
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "LevelData", "NormalMode"), "Level_*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            int tips = doc.RootElement.GetProperty("tips").GetArrayLength();
            int number = int.Parse(Path.GetFileNameWithoutExtension(file)["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            if (tips > best.Item2) best = (number, tips);
        }
        return best;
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
