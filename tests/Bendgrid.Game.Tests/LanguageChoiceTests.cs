/*
 * Checks which language the game's texts are in and when a change of language shows. Most tests
 * start a game with given preferences or options, let the menu settle and read the double button's
 * label, whose word differs in each language tested. LanguageManager holds the loaded tables in
 * static state, so a game must be started before they are read. A pick lives in the preferences,
 * which is how a second game started with the same object finds it.
 */
using System.Text.RegularExpressions;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Which table the texts come from: the run's option, the player's pick kept beside the record, else English.</summary>
public partial class LanguageChoiceTests
{
    /// <summary>
    /// Matches bare numbered placeholders such as {0} or {12}; one with a format, like {0:00}, is
    /// not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Theory]
    [InlineData(Language.Srpski)]
    [InlineData(Language.Deutsch)]
    public void Every_text_keeps_the_english_text_s_placeholders(Language language)
    {
        GameFixture.Start();
        LanguageDataModule english = LanguageManager.languageDict[Language.English], other = LanguageManager.languageDict[language];
        for (int i = 0; i < english.key.Count; i++)
        {
            // Keys and texts are parallel lists, looked up by key because the order may differ
            // between languages. A missing key gives index -1, and the lookup throws.
            string text = other.text[other.key.IndexOf(english.key[i])];
            // Sorting lets a translation reorder its placeholders but not drop or repeat one: {1}
            // before {0} passes, {0} twice does not.
            string[] want = Placeholder().Matches(english.text[i]).Select(m => m.Value).Order().ToArray();
            string[] got = Placeholder().Matches(text).Select(m => m.Value).Order().ToArray();
            Assert.True(want.SequenceEqual(got), $"{language} {english.key[i]}: \"{text}\" against \"{english.text[i]}\"");
        }
    }

    static List<Label> Labels(GameObject root)
    {
        var all = new List<Label>();
        // The true takes in labels on inactive objects as well.
        root.GetComponentsInChildren(all, true);
        return all;
    }

    /// <summary>
    /// The button also carries labels that are empty or start with a digit; the first of the others
    /// is its name.
    /// </summary>
    static string ModeButtonText(HeadlessHost host) =>
        Labels(host.World.Find("DoubleMode")!).First(l => l.text.Length > 0 && !char.IsDigit(l.text[0])).text;

    [Theory]
    [InlineData(null, "", "Double")]
    [InlineData(null, "Srpski", "Dupli")]
    [InlineData(null, "Deutsch", "Doppel")]
    [InlineData(Language.Deutsch, "Srpski", "Doppel")]  // the run's option wins over the pick
    [InlineData(Language.English, "Deutsch", "Double")]
    [InlineData(null, "Klingon", "Double")]            // a pick of no language: English, nothing breaks
    [InlineData(null, "2", "Double")]                  // nor a number that happens to be an index
    public void The_menu_speaks_the_run_s_option_else_the_pick_else_english(Language? option, string pick, string doubleMode)
    {
        var prefs = new Preferences();
        // An empty pick writes no key at all, so that case is a player who never chose.
        if (pick.Length > 0) prefs.SetString(LanguageManager.PickKey, pick);
        var (host, _) = GameFixture.Start(prefs: prefs, options: new GameOptions { Language = option });
        host.StepSeconds(2f);
        Assert.Equal(doubleMode, ModeButtonText(host));
        Assert.Equal(Language.English, GameManager.dataSave.language); // the record's field keeps its meaning
    }

    /// <summary>Leaves the menu and comes back to it, as closing a screen over it does.</summary>
    static void ShowMenuAgain(HeadlessHost host)
    {
        GameObject menu = host.World.Find("DoubleMode")!.transform.parent!.gameObject;
        menu.SetActive(false);
        // The menu has to be inactive for a frame, so that showing it again counts as a new
        // opening.
        host.Step();
        menu.SetActive(true);
        host.StepSeconds(0.3f); // the mode buttons write their names a moment after they show
    }

    [Fact]
    public void A_pick_shows_when_the_menu_shows_again_and_is_kept_for_the_next_run()
    {
        var prefs = new Preferences();
        var (host, _) = GameFixture.Start(prefs: prefs);
        host.StepSeconds(2f);
        Assert.Equal("Double", ModeButtonText(host));
        LanguageManager.Pick(host.World, Language.Deutsch);
        ShowMenuAgain(host);
        Assert.Equal("Doppel", ModeButtonText(host));

        // Only the preferences are shared with the first game, and no option is given, so Doppel
        // can come only from the stored pick.
        var (again, _) = GameFixture.Start(prefs: prefs);
        again.StepSeconds(2f);
        Assert.Equal("Doppel", ModeButtonText(again));
        Assert.Equal("Weiter", LanguageManager.GetText(LanguageKey.Continue));
    }

    [Fact]
    public void A_text_a_builder_wrote_once_follows_a_pick_made_later()
    {
        var (host, _) = GameFixture.Start();
        host.StepSeconds(1f);
        Label label = host.World.CreateObject("Caption").AddComponent<Label>();
        label.text = "builder's words";
        LocalText.On(label, LanguageKey.skip);
        // Attaching the key replaces the builder's words at once, without a frame in between;
        // after the later pick one frame is stepped before the label is read.
        Assert.Equal("Skip", label.text);
        LanguageManager.Pick(host.World, Language.Srpski);
        host.Step();
        Assert.Equal("Preskoči", label.text);
    }
}
