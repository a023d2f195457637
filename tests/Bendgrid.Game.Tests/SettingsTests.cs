/*
 * Plays the settings screen in a headless game and checks what is shown, what is stored and what
 * is still there after a restart. Run starts a game on the preferences file in this instance's
 * temporary folder, so a second Run within one test stands for a restart, provided Saves.Flush has
 * put the pending changes on disk first. GameManager, AudioManager, DailyManager and GameControl
 * are reached through statics, so after a second Run the assertions on them concern the newer
 * game. OpenSettings has to come before taps on the screen's controls, and Effect comes last
 * because some of its cases leave the screen.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>
/// The settings screen as a player uses it: each control changes what it says, the state file reports it, and it
/// is still so after a restart from the file on disk; reset progress asks first and keeps the old progress aside.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so with a new Guid in the name
    /// no case reads the preferences of another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-settings-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(dir, "preferences.json");

    /// <summary>
    /// The folder has to exist before a test writes preferences.json itself, because
    /// File.WriteAllText does not create missing directories.
    /// </summary>
    public SettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The delete is recursive because the folder may hold more than preferences.json, such as
        // a backup beside it.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Builds a new Preferences object on the same path at each call, so the started game gets its
    /// state from the file and not from the memory of an earlier host. Without a mode the game
    /// comes up at the menu, which OpenSettings relies on.
    /// </summary>
    HeadlessHost Run(GameMode? mode = null, int level = 0)
    {
        var (host, _) = GameFixture.Start(prefs: new Preferences(PrefsPath), mode: mode, level: level);
        host.StepSeconds(1.5f);
        return host;
    }

    /// <summary>
    /// Expects a host that stands at the menu. The assertion makes a tap that missed fail here,
    /// rather than later as a puzzling wrong value.
    /// </summary>
    static void OpenSettings(HeadlessHost host)
    {
        host.TapNamed("SettingsButton");
        host.StepSeconds(1f);
        Assert.Equal(GameState.Settings, GameManager.gameState);
    }

    /// <summary>
    /// Reads the value from the snapshot JSON, not from GameSettings, so the reported state is
    /// tested too. ToJsonString quotes strings but leaves numbers and booleans bare; trimming the
    /// quotes lets "Deutsch", 90 and true be compared with plain text alike. A missing key ends in
    /// a null reference, which fails the test.
    /// </summary>
    static string Setting(HeadlessHost host, string key) =>
        JsonNode.Parse(GameSnapshot.ToJson(host.World))!["settings"]![key]!.ToJsonString().Trim('"');

    static bool Confirming(HeadlessHost host) => host.World.FindFirst<SettingsControl>(includeInactive: true)!.Confirming;

    static List<Label> Labels(HeadlessHost host, string objectName)
    {
        var all = new List<Label>();
        host.World.Find(objectName)!.GetComponentsInChildren(all, true);
        return all;
    }

    /// <summary>What each setting does, seen from outside the screen: on the menu, the sound, the board or the window.</summary>
    static string Effect(HeadlessHost host, string control)
    {
        // The language and reduced-motion cases press Escape and walk away from the settings
        // screen, while the others just read. A caller should therefore do nothing on that screen
        // after this call.
        switch (control)
        {
            case "LanguageDeutsch":
            case "LanguageSrpski":
                host.PressKey(Key.Escape);
                host.StepSeconds(1f);
                // Skips labels that are empty or begin with a digit, so what comes back is the
                // button's word, for example "Doppel", and not a number on the same button.
                return Labels(host, "DoubleMode").First(l => l.text.Length > 0 && !char.IsDigit(l.text[0])).text;
            // The invariant culture keeps the decimal point, so 0.45 does not become "0,45" on a
            // machine set to German.
            case "MusicDown": return AudioManager.instance!.AS_MUSIC.volume.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            case "SoundVolume": return AudioManager.instance!.AS_SOUND.volume.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            case "TextSizeLarge": return host.World.TextEnlarge.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            case "FullscreenToggle": return host.World.Fullscreen ? "window fills the screen" : "windowed";
            case "DashedToggle":
            case "ColourBlindToggle":
                // Both switches are judged by dashes and palette together, because the
                // colour-blind palette brings dashes with it, whereas the dashed switch must leave
                // the default colours alone.
                bool dashed = LineLook.Pattern(host.World.Prefs, LineType.init_line_2, 1f).dash > 0f;
                return (dashed ? "second family dashed" : "second family solid") + (GameSettings.Palette == LinePalette.ColourBlind ? ", safe colours" : ", default colours");
            case "ReducedMotionToggle":
                // a locked level refuses: with reduced motion it stays where it is and a red rim shows
                host.PressKey(Key.Escape);
                host.StepSeconds(1f);
                host.TapNamed("NormalMode");
                host.StepSeconds(1.5f);
                GameObject locked = host.World.Find("Level5")!;
                // The resting position is taken before the tap and compared five frames after it,
                // while a shake would still be under way. A much longer wait could find the button
                // back in place and report "stays".
                Vector3 rest = locked.transform.localPosition;
                host.TapNamed("Level5");
                host.Step(5);
                bool moved = locked.transform.localPosition != rest;
                // The pattern treats a rim that does not exist and one that is inactive the same
                // way, as no rim.
                bool rim = locked.FindChild("RefusedRim") is { activeSelf: true };
                return (moved ? "shakes" : "stays") + (rim ? ", red rim" : ", no rim");
        }
        // A data row whose control has no case here fails loudly instead of passing unchecked.
        throw new ArgumentException(control);
    }

    /// <summary>
    /// Mind the column order: the stored value is given as after, then before, but the effect as
    /// before, then after. In the music row one press takes the slider from 100 to 90, and the half
    /// volume used for music makes that 0.5 x 0.9 = 0.45.
    /// </summary>
    [Theory]
    [InlineData("LanguageDeutsch", "language", "Deutsch", "English", "Double", "Doppel")]
    [InlineData("LanguageSrpski", "language", "Srpski", "English", "Double", "Dupli")]
    [InlineData("MusicDown", "musicVolume", "90", "100", "0.50", "0.45")]           // half volume for music, as before, times the slider
    [InlineData("SoundVolume", "soundVolume", "0", "100", "1.00", "0.00")]          // a press at the bar's left end
    [InlineData("ReducedMotionToggle", "reducedMotion", "true", "false", "shakes, no rim", "stays, red rim")]
    [InlineData("ColourBlindToggle", "linePalette", "ColourBlind", "Default", "second family solid, default colours", "second family dashed, safe colours")]
    [InlineData("DashedToggle", "dashedLines", "true", "false", "second family solid, default colours", "second family dashed, default colours")]
    [InlineData("TextSizeLarge", "textSize", "Large", "Normal", "1.00", "1.25")]
    [InlineData("FullscreenToggle", "fullscreen", "true", "false", "windowed", "window fills the screen")]
    public void A_setting_changes_what_it_says_and_survives_a_restart(string control, string key, string after, string before, string effectBefore, string effectAfter)
    {
        HeadlessHost first = Run();
        OpenSettings(first);
        Assert.Equal(before, Setting(first, key));
        // The sound bar is tested by position instead of by a button: a click 299 canvas units
        // left of the bar's point has to land on its left end and give 0.
        if (control == "SoundVolume")
        {
            Vector2 bar = UiQuery.CanvasPoint(first.World, first.World.Find("SoundVolume")!);
            first.ClickCanvas(bar - new Vector2(299, 0));
        }
        else first.TapNamed(control);
        first.Step();
        Assert.Equal(after, Setting(first, key));
        // Without the flush the next Run could read a file that does not hold the change yet.
        first.World.Saves.Flush();

        HeadlessHost again = Run();
        // Read before the screen is opened, so the value must come from loading and not from
        // something the screen does when it appears.
        Assert.Equal(after, Setting(again, key));
        OpenSettings(again);
        Assert.Equal(effectAfter, Effect(again, control));

        // and a fresh folder (no backup either) says the default
        foreach (string f in Directory.GetFiles(dir)) File.Delete(f);
        // Running the same probe on an emptied folder proves that Effect can tell the two states
        // apart, and that the default really looks like effectBefore.
        HeadlessHost fresh = Run();
        OpenSettings(fresh);
        Assert.Equal(effectBefore, Effect(fresh, control));
    }

    [Fact]
    public void The_volume_buttons_stop_at_the_ends_and_the_switches_still_silence()
    {
        HeadlessHost host = Run();
        OpenSettings(host);
        host.TapNamed("MusicUp"); // at 100 already: refused, nothing kept
        Assert.Equal("100", Setting(host, "musicVolume"));
        // Steps of 10 from 100 reach 0 at the tenth press, so the last two presses test that the
        // value does not go below zero.
        for (int i = 0; i < 12; i++) host.TapNamed("MusicDown");
        Assert.Equal("0", Setting(host, "musicVolume"));
        host.TapNamed("MusicUp");
        host.TapNamed("MusicUp");
        Assert.Equal("20", Setting(host, "musicVolume"));
        // A slider at 20 gives 0.5 x 0.20 = 0.10; the last argument is the number of decimal
        // places compared.
        Assert.Equal(0.10f, AudioManager.instance!.AS_MUSIC.volume, 3);
        host.PressKey(Key.Mute); // M mutes both whatever the sliders say
        Assert.Equal(0f, AudioManager.instance.AS_MUSIC.volume);
        Assert.Equal(0f, AudioManager.instance.AS_SOUND.volume);
        // The second press must bring back 0.10 and not full volume, which shows that muting
        // leaves the slider's stored value untouched.
        host.PressKey(Key.Mute);
        Assert.Equal(0.10f, AudioManager.instance.AS_MUSIC.volume, 3);
        Assert.Equal("20", Setting(host, "musicVolume"));
    }

    [Fact]
    public void Left_and_right_move_a_focused_volume_bar_and_the_ring_elsewhere()
    {
        HeadlessHost host = Run();
        OpenSettings(host);
        KeyboardFocus focus = host.World.FindFirst<KeyboardFocus>(includeInactive: true)!;
        host.PressKey(Key.Down); // the ring shows
        // Focus is set directly, so the test does not depend on how many arrow presses the layout
        // needs to reach the bar.
        focus.focused = host.World.Find("SoundVolume")!.GetComponent<Button>();
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        Assert.Equal("80", Setting(host, "soundVolume"));
        host.PressKey(Key.Right);
        Assert.Equal("90", Setting(host, "soundVolume"));
        Assert.Equal("SoundVolume", focus.focused!.gameObject.name); // the ring stayed on the bar
        // On a control that is not a volume bar the same key has to move the ring and leave the
        // sound volume at the 90 reached above.
        focus.focused = host.World.Find("ReducedMotionToggle")!.GetComponent<Button>();
        host.PressKey(Key.Left);
        Assert.NotEqual("ReducedMotionToggle", focus.focused!.gameObject.name);
        Assert.Equal("90", Setting(host, "soundVolume"));
    }

    [Fact]
    public void Escape_closes_the_confirmation_first_then_the_screen()
    {
        HeadlessHost host = Run();
        OpenSettings(host);
        host.TapNamed("ResetProgress");
        host.Step();
        Assert.True(Confirming(host));
        host.PressKey(Key.Escape);
        Assert.False(Confirming(host));
        // The first Escape is used up by the confirmation, so the game must still be in the
        // settings; the second one goes to the menu.
        Assert.Equal(GameState.Settings, GameManager.gameState);
        host.PressKey(Key.Escape);
        host.StepSeconds(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_progress_asks_naming_what_is_lost_and_keeps_the_old_record_aside(bool confirm)
    {
        HeadlessHost host = Run();
        // The numbers differ from what a reset game has (level 1, no coins, FirstRunHints), so the
        // assertions below can tell lost progress from kept progress.
        GameManager.dataSave.normalLevelMax = 12;
        GameManager.dataSave.coinCount = 250;
        GameManager.dataSave.hintCount = 7;
        GameManager.SaveData();
        GameManager.bestStars.Record(host.World.Prefs, GameMode.Normal, 3, 3);
        // Set in memory without a save by the test, so the 40 reaches the next run or the copy set
        // aside only if the game itself stores its statistics.
        DailyManager.instance!.statistics.bendsMade = 40;
        GameSettings.SetMusicVolume(host.World, 30);
        // Taken before the reset, because the copy set aside must equal this text exactly.
        string oldRecord = host.World.Prefs.GetString(GameManager.DataKey);
        OpenSettings(host);

        host.TapNamed("ResetProgress");
        host.Step();
        string asked = Labels(host, "ResetConfirm").Select(l => l.text).Aggregate((a, b) => a + " | " + b);
        Assert.Contains("Lost: levels won, stars, coins, hints, solved dailies and statistics. Your settings stay.", asked);
        // the dim layer takes the presses: a switch under it does nothing
        host.TapNamed(confirm ? "ConfirmReset" : "ConfirmCancel");
        host.Step();
        Assert.False(Confirming(host));
        host.World.Saves.Flush();

        HeadlessHost again = Run();
        Preferences prefs = again.World.Prefs;
        Assert.Equal(confirm ? 1 : 12, GameManager.dataSave.normalLevelMax);
        Assert.Equal(confirm ? 0 : 250, GameManager.dataSave.coinCount);
        Assert.Equal(confirm ? GameManager.FirstRunHints : 7, GameManager.dataSave.hintCount);
        Assert.Equal(confirm ? 0 : 3, GameManager.bestStars.Get(GameMode.Normal, 3));
        Assert.Equal(confirm ? 0 : 40, DailyManager.instance!.statistics.bendsMade);
        Assert.Equal(30, GameSettings.MusicVolume(prefs)); // settings stay
        // The keys are found by prefix because the rest of the name is not fixed here. After a
        // confirmed reset there must be exactly one such record, after a cancel none.
        string[] aside = prefs.StringKeys.Where(k => k.StartsWith("Data.reset.", StringComparison.Ordinal)).ToArray();
        if (!confirm) { Assert.Empty(aside); return; }
        Assert.Equal(oldRecord, prefs.GetString(Assert.Single(aside)));
        Assert.Contains("\"bendsMade\":40", prefs.GetString(Assert.Single(prefs.StringKeys, k => k.StartsWith("Statistics.reset.", StringComparison.Ordinal))));
        Assert.Contains(prefs.StringKeys, k => k.StartsWith("Stars.reset.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]  // the other copy wins a level after the reset, on the progress it read before it
    [InlineData(false)] // the other copy won it before the reset, after this copy last read the file
    public void A_reset_wins_over_the_older_progress_of_a_second_copy_on_the_same_folder(bool otherSavesAfter)
    {
        HeadlessHost host = Run();
        GameManager.dataSave.normalLevelMax = 12;
        GameManager.dataSave.coinCount = 250;
        GameManager.SaveData();
        GameManager.bestStars.Record(host.World.Prefs, GameMode.Normal, 3, 3);
        // The flush has to precede the second Preferences, which must load level 12 and 250 coins
        // to be an outdated copy later.
        host.World.Saves.Flush();
        // a second copy of the game, started on this progress, with the game's merge rules
        var other = new Preferences(PrefsPath);
        // The rules are registered by hand because this copy is a bare Preferences object without
        // a running game. They decide how its flush joins its own values with what the file holds
        // by then.
        other.SetMerge(GameManager.DataKey, SaveRecord.Merge);
        other.SetReset(SettingsControl.ResetKey, SettingsControl.ProgressKeys);
        BestStars otherStars = BestStars.Load(other);
        void OtherWinsLevel12()
        {
            // Edits the stored text, since GameManager's statics belong to the first copy. Winning
            // level 12 moves the highest level from 12 to 13.
            other.SetString(GameManager.DataKey, other.GetString(GameManager.DataKey).Replace("\"normalLevelMax\":12", "\"normalLevelMax\":13", StringComparison.Ordinal));
            otherStars.Record(other, GameMode.Normal, 12, 3);
            other.Flush();
        }

        if (!otherSavesAfter) OtherWinsLevel12();
        SettingsControl.ResetProgress(host.World);
        host.World.Saves.Flush();
        if (otherSavesAfter) OtherWinsLevel12();

        // A third start reads what the two copies left in the file; the statics checked below are
        // those of this run.
        Run();
        Assert.Equal((1, 0), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));
        Assert.Equal((0, 0), (GameManager.bestStars.Get(GameMode.Normal, 3), GameManager.bestStars.Get(GameMode.Normal, 12)));
        // Checked for this order alone, because in the other one the second copy has not flushed
        // since the reset and so has had no occasion to learn of it. The comma in the expected
        // text keeps 12 or 13 from passing as 1.
        if (otherSavesAfter)
        {
            // the second copy's live progress follows the reset
            Assert.Contains("\"normalLevelMax\":1,", other.GetString(GameManager.DataKey));
            Assert.Equal(0, otherStars.Get(GameMode.Normal, 3));
        }
    }

    [Fact]
    public void With_reduced_motion_a_refused_bend_lights_a_red_rim_instead_of_shaking()
    {
        // Written before Run, so the game starts with reduced motion on without a visit to the
        // settings screen.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"ReducedMotion\":1}}");
        HeadlessHost host = Run(GameMode.Normal, 2);
        host.StepSeconds(3f);
        GameControl gc = GameControl.instance!;
        Line line = gc.listLine[0];
        // Called directly, which spares the test from having to find a bend that the board
        // refuses.
        line.ShakeRefused();
        host.Step(3);
        Assert.Equal(Vector3.Zero, line.shakeOffset);
        // The rim is the line's own shadow strip, recoloured and made wider than the line so that
        // it shows on both sides.
        Assert.Equal(Palette.Cross.r, line.shadowStrip.startColor.r, 3);
        Assert.True(line.shadowStrip.startWidth > line.width);
        host.StepSeconds(0.6f);
        Assert.NotEqual(Palette.Cross.r, line.shadowStrip.startColor.r, 3); // brief: it fades back to the shadow
    }
}
