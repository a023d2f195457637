/*
 * Plays a one-bend level to its win and checks the figure name the popup shows in the chosen
 * language. Resources puts the level and the language tables in memory, WinShowing starts the game
 * on them, makes the bend and returns the label's text with the log, and the tests compare both. A
 * name without a usable translation must appear in English with a warning. The language and the
 * figure names are reached through static members, so a direct call to FigureNames.Shown relies on
 * the game that WinShowing started before it.
 */
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>The figure's name on the win popup, in the player's language.</summary>
public class FigureNameTests
{
    /// <summary>
    /// The closing brace is left out because Resources appends the figure's name and then closes
    /// the object. Bending 10-14 onto 12 gives 10-12 and 12-14, and 0-1 already matches the goal.
    /// </summary>
    const string OneBendLevel = "{\"goal_line\": [[10, 12], [12, 14], [0, 1]], \"init_line\": [[10, 14], [0, 1]], \"tips\": [[10, 14, 12]]";

    /// <summary>The shipped texts, a one-bend level naming its figure, and the figure tables given (the shipped ones when null).</summary>
    static MemoryResources Resources(string figure, string? srpskiFigures = null)
    {
        var res = new MemoryResources().Add("LevelData/NormalMode/Level_02", OneBendLevel + ", \"figure\": \"" + figure + "\"}");
        foreach (string language in Enum.GetNames<Language>())
        {
            res.Add("Language/" + language, GameFixture.Shipped.Load("Language/" + language)!);
            // A language may have no figure table, so a missing one is skipped, whereas the main
            // texts above must exist for each language.
            if (GameFixture.Shipped.Load(FigureNames.Folder + language) is { } table) res.Add(FigureNames.Folder + language, table);
        }
        // Added after the shipped tables so that the given one takes the place of the shipped
        // Srpski table.
        if (srpskiFigures != null) res.Add(FigureNames.Folder + "Srpski", srpskiFigures);
        return res;
    }

    static (string text, List<string> log) WinShowing(MemoryResources res, Language language)
    {
        var (host, log) = GameFixture.Start(resources: res, mode: GameMode.Normal, level: 2, options: new GameOptions { Language = language });
        // Game time is stepped by hand: 3.2 seconds before the bend and 3 after it, by which point
        // the state must be Win and the popup must hold its label.
        host.StepSeconds(3.2f);
        Assert.Null(LevelReplay.Bend(host, 10, 14, 12));
        host.StepSeconds(3f);
        Assert.Equal(GameState.Win, GameManager.gameState);
        Label figure = host.World.Objects.First(o => o.name == "WinPopup").GetComponent<WinPopupControl>()!.tFigure!;
        Assert.True(figure.enabled);
        return (figure.text, log);
    }

    [Theory]
    [InlineData("English", "House with chimney", "You drew: House with chimney")]
    [InlineData("Srpski", "House with chimney", "Nacrtao si: Kuća sa dimnjakom")]
    [InlineData("Deutsch", "House with chimney", "Gezeichnet: Haus mit Schornstein")]
    [InlineData("Deutsch", "Big Dipper", "Gezeichnet: Großer Wagen")]
    // a name only level files made before the library grew still hold
    [InlineData("Srpski", "Zigzag ring", "Nacrtao si: Cik-cak prsten")]
    public void The_win_names_the_figure_in_the_player_s_language(string language, string figure, string shown)
    {
        var (text, log) = WinShowing(Resources(figure), Enum.Parse<Language>(language));
        Assert.Equal(shown, text);
        // The shipped tables must load without any message about figures, so a warning fails the
        // case even when the name shown is right.
        Assert.DoesNotContain(log, l => l.Contains("figure", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_name_the_table_lacks_shows_in_English_with_one_warning()
    {
        var (text, log) = WinShowing(Resources("Windmill", "{\"key\": [\"House\"], \"text\": [\"Kuća\"]}"), Language.Srpski);
        Assert.Equal("Nacrtao si: Windmill", text);
        // Asks for the same missing name again before the log is counted, so the single warning
        // below also proves that a repeated lookup stays quiet.
        Assert.Equal("Nacrtao si: Windmill", string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageManager.GetText(LanguageKey.you_drew), FigureNames.Shown("Windmill")));
        Assert.Single(log, l => l == "Warning: No Srpski name for the figure \"Windmill\"; it shows in English.");
        Assert.Equal("Kuća", FigureNames.Shown("House"));
    }

    [Theory]
    [InlineData("{\"key\": [\"House\"]", "Warning: Figure name file \"Language/Figures/Srpski\" cannot be read")]
    [InlineData("{\"key\": [\"House\", \"Tree\"], \"text\": [\"Kuća\"]}", "Warning: Figure name file \"Language/Figures/Srpski\" needs \"key\" and \"text\" arrays of one length; skipped.")]
    [InlineData("{\"key\": [\"House\", \"Tree\"], \"text\": [\"Kuća\", \"\"]}", "Warning: Figure name file \"Language/Figures/Srpski\": 1 entries have no name or one longer than 40 letters; those figures show in English.")]
    public void A_broken_figure_table_is_named_and_its_names_show_in_English(string table, string warning)
    {
        // Tree has no usable translation in any of the three tables: the first is cut off before
        // its last brace, the second has two keys for one text and is skipped whole, and the third
        // pairs Tree with an empty text.
        var (text, log) = WinShowing(Resources("Tree", table), Language.Srpski);
        Assert.Equal("Nacrtao si: Tree", text);
        // The start of the message is enough, since the text for an unreadable file goes on after
        // the part given here.
        Assert.Contains(log, l => l.StartsWith(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_figure_of_the_library_has_a_name_in_every_language()
    {
        // English is left out because the display names are themselves the English text.
        foreach (Language language in Enum.GetValues<Language>().Where(l => l != Language.English))
        {
            string json = GameFixture.Shipped.Load(FigureNames.Folder + language)!;
            LanguageDataModule table = JsonMapper.FromJson(json, GameJson.Default.LanguageDataModule);
            // ToDictionary throws on a repeated key, so a name listed twice in a table fails the
            // test as well. Keys match by exact case.
            var names = table.key.Zip(table.text).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
            var missing = Figures.All.Select(f => f.DisplayName).Where(n => !names.TryGetValue(n, out string? t) || string.IsNullOrWhiteSpace(t) || t.Length > FigureNames.MaxName);
            // Must come before the duplicate check, which indexes names directly and would throw
            // on a missing figure instead of listing it.
            Assert.Empty(missing);
            // two figures of the library never show one name
            Assert.Empty(Figures.All.GroupBy(f => names[f.DisplayName]).Where(g => g.Count() > 1).Select(g => g.Key));
        }
    }
}
