/*
 * Checks that names from the Language/Figures tables can be shown. FigureNameFitTests puts the
 * longest name of a language into level 1 of a copied build, wins the level by script and has
 * check-texts look at the popup. FontLetterTests starts no process: it writes two tiny language
 * tables and asks TextPainter.Codepoints which letters it gathers from them.
 */
using System.Text.Json.Nodes;

namespace Bendgrid.Desktop.Tests;

/// <summary>The win popup's figure line with the longest figure name of each language, at both text sizes.</summary>
public sealed class FigureNameFitTests : WindowTestBase
{
    // Normal 1 won as the text-fit walk wins it, then every label of the popup checked
    const string WinFirstLevel = "1 wait-state Menu\n+60 tap NormalMode\n+0 wait-state SelectLevel\n+60 tap-text 1\n+0 wait-state Playing\n"
        + "+330 drag 502 996 540 804 12\n+60 drag 732 1226 924 1188 12\n+60 drag 502 1380 540 1572 12\n+60 drag 348 1150 156 1188 12\n"
        + "+0 wait-state Win 400\n+90 check-texts\n";

    [Theory, MemberData(nameof(EveryLanguage.AtEachTextSize), MemberType = typeof(EveryLanguage))]
    public void The_longest_figure_name_fits_the_win_popup(string language, string textSize)
    {
        // Written before the game starts, into the folder it gets as its data folder. The value of
        // Data is JSON inside a JSON string, hence the double escaping: the file reads
        // {\"normalLevelMax\":1} between the outer quotes.
        File.WriteAllText(Path.Combine(dir, "preferences.json"),
            "{\"strings\":{\"TextSize\":\"" + textSize + "\",\"Data\":\"{\\\"normalLevelMax\\\":1}\"},\"ints\":{\"First\":1}}");
        string shot = Path.Combine(dir, "win.png");
        string longest = "";
        var r = GameProcess.RunChanged(content =>
        {
            // RunChanged calls this on its copy before the game starts, so the shared build output
            // stays as it was for the tests running beside this one. The name is kept outside the
            // lambda for the failure message.
            longest = Longest(content, language);
            string file = Path.Combine(content, "LevelData", "NormalMode", "Level_01.json");
            JsonNode level = JsonNode.Parse(File.ReadAllText(file))!;
            // The level gets the English key, not the translated text, even when the translation
            // is what was measured.
            level["figure"] = longest;
            File.WriteAllText(file, level.ToJsonString());
        }, dir, "--fixed-step", "--ads", "none", "--language", language, "--script", Script(WinFirstLevel + $"+1 shot {shot}\n+1 quit\n"));
        Assert.True(r.ExitCode == 0, $"{longest}: {r.StdErr}");
        Assert.True(File.Exists(shot));
    }

    /// <summary>The English name whose name in the language is the longest (in English, the longest English name).</summary>
    static string Longest(string content, string language)
    {
        var best = ("", 0);
        foreach (string file in Directory.GetFiles(Path.Combine(content, "Language", "Figures"), "*.json"))
        {
            JsonNode table = JsonNode.Parse(File.ReadAllText(file))!;
            JsonArray keys = table["key"]!.AsArray(), texts = table["text"]!.AsArray();
            bool own = Path.GetFileNameWithoutExtension(file) == language;
            for (int i = 0; i < keys.Count; i++)
            {
                string key = (string)keys[i]!, shown = own ? (string)texts[i]! : key;
                // For English the keys of all tables compete; for another language only the texts
                // of its own table do. With Deutsch, a key "Swan" shown as "Hattyú" counts 6, yet
                // "Swan" is returned. Length counts characters, not drawn width, and a tie keeps
                // the first found.
                if ((own || language == "English") && shown.Length > best.Item2) best = (key, shown.Length);
            }
        }
        // A language without a table of its own ends here, rather than passing with no name to
        // test.
        Assert.NotEqual("", best.Item1);
        return best.Item1;
    }
}

public sealed class FontLetterTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-letters-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_font_holds_the_letters_of_the_figure_names_as_well_as_the_texts()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Language", "Figures"));
        File.WriteAllText(Path.Combine(dir, "Language", "Deutsch.json"), "{\"key\":[\"ok\"],\"text\":[\"Größe\"]}");
        // a letter only a figure's name uses
        File.WriteAllText(Path.Combine(dir, "Language", "Figures", "Deutsch.json"), "{\"key\":[\"Swan\"],\"text\":[\"Hattyú ő\"]}");
        int[] letters = TextPainter.Codepoints(dir);
        Assert.Contains('ö', letters);
        Assert.Contains('ő', letters);
        // Neither table holds this capital, only the small ő, so Codepoints has to add upper-case
        // forms as well.
        Assert.Contains('Ő', letters);
        Assert.Contains('ú', letters);
    }
}
