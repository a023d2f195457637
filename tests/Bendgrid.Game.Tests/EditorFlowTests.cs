/*
 * Plays whole paths through the game's screens without a player: the level editor, My levels, and
 * the popup that plays a shared code. A Flow starts the game on given content and preferences; the
 * tests then tap by button text, drag or queue keys, and step the host so that the game takes the
 * input. Ratings and code checks run on workers, so the tests wait for the worker and step once
 * more before they read the screen. The controls are reached through static instances, so a screen
 * must be open before its helpers are used. Later classes cover the text field's editing and the
 * translated fault messages.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class EditorFlowTests
{
    /// <summary>A drag on the editor's grid from one point to another.</summary>
    static void Draw(Flow f, int a, int b)
    {
        // Each input gets a frame of its own, so the editor sees a press, a path and a release.
        // The sixth move, at 6/6, already lies on the end point.
        Vector2 from = GridPoint(f, a), to = GridPoint(f, b);
        f.host.Press(f.host.CanvasToScreen(from));
        f.host.Step();
        for (int i = 1; i <= 6; i++) { f.host.Move(f.host.CanvasToScreen(Vector2.Lerp(from, to, i / 6f))); f.host.Step(); }
        f.host.Release(f.host.CanvasToScreen(to));
        f.host.Step();
    }

    static Vector2 GridPoint(Flow f, int id)
    {
        // Point 12, at row 2 and column 2, is the grid's centre, and one pitch is the grid's width
        // divided by Grid.Side. Point 6, at row 1 and column 1, therefore lies one pitch left of
        // the centre and one row before it.
        GameObject grid = EditorControl.instance!.grid.gameObject;
        Vector2 centre = UiQuery.CanvasPoint(f.host.World, grid);
        float pitch = grid.GetComponent<RectTransform>()!.size.X / Grid.Side;
        return centre + new Vector2((Grid.Col(id) - 2) * pitch, (Grid.Row(id) - 2) * pitch);
    }

    static void WaitRating(Flow f)
    {
        // A worker that takes over a minute does not throw here; the assertion on the label fails
        // afterwards instead. The step lets the editor take over the finished rating and show it.
        EditorControl.instance!.rating.Worker?.Wait(TimeSpan.FromMinutes(1));
        f.host.Step();
    }

    static string Shown() => EditorControl.instance!.tRating.text;

    [Fact]
    public void The_editor_draws_rates_test_plays_saves_and_reopens_a_level()
    {
        // Level 3 and 7 coins are the values that must still stand after the test play.
        Preferences prefs = Flow.Saved(normal: 3, coins: 7);
        Flow f = Flow.Start(Flow.Content(3, 1, 1), prefs);
        f.Tap("Create");
        f.Wait(1f);
        Assert.Equal(GameState.Editor, GameManager.gameState);
        Assert.Equal("The goal figure has no lines", Shown());

        // a U of three sides, and the line across its top to bend into it
        Draw(f, 6, 16);
        // Side 18-8 is drawn last on purpose: the undo clicks further down count on it being the
        // newest goal stroke.
        Draw(f, 16, 18);
        Draw(f, 18, 8);
        // Switches the drawing from the goal to the starting lines, so the strokes that follow
        // land in the First layer.
        f.Tap("Lines");
        Draw(f, 6, 8);
        Draw(f, 16, 8); // crosses nothing of its family, but is taken away again by a tap on its middle
        // Point 12 is the middle of 16-8, while 6-8 runs along row 1, so the tap can take away
        // just the one stroke.
        f.host.ClickCanvas(GridPoint(f, 12));
        f.host.Step();
        Assert.Equal("6-8", string.Join(" ", EditorControl.instance!.draft.Strokes(DraftLayer.First).Select(s => $"{s.a}-{s.b}")));
        WaitRating(f);
        // Pulling 6-8 to 16 gives 6-16 and 16-8, and pulling 16-8 to 18 gives 16-18 and 18-8: the
        // U in two bends.
        Assert.Equal("Solvable in 2 bends", Shown());
        Assert.Matches(@"^A person wins \d+% of first tries, 3\.3 bits$", EditorControl.instance!.tDetail.text);

        f.Tap("Test play");
        f.Wait(4.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        // The optimum reaches the game from the editor's draft, not from a level of the content.
        Assert.Equal(2, GameControl.instance!.levelOptimum);
        f.Solve(); // the solver's optimal bends, as the hints show them
        Assert.NotNull(UiQuery.FindByText(f.host.World, "2 bends — best 2"));
        f.Tap("Continue");
        f.Wait(1.5f);
        // Continue after a test play leads back to the editor rather than on to a next level.
        Assert.Equal(GameState.Editor, GameManager.gameState);
        Assert.False(Flow.Shown(PopupName.GamePlay));
        Assert.Equal("Solvable in 2 bends", Shown()); // the drawing as it was left
        // a test play records nothing of the game's own
        Assert.Equal((3, 7), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));

        f.Tap("Save");
        string saved = prefs.GetString(MyLevels.Key, "");
        Assert.Contains("\"name\":\"Level 1\"", saved);
        Assert.Contains("\"optimum\":2", saved);
        Assert.Contains("\"stars\":3", saved); // the test play's win, carried into My levels

        // a new drawing, then My levels reopens the one saved
        Vector2 undo = UiQuery.CanvasPoint(f.host.World, EditorControl.instance!.bUndo.gameObject);
        for (int i = 0; i < 4; i++) f.host.ClickCanvas(undo); // the tap, the stroke it took, the starting line, 18-8
        // Undoing the tap puts 16-8 back, then 16-8, 6-8 and 18-8 go in turn. The goal keeps 6-16
        // and 16-18, and no starting line is left, so one history spans both layers.
        Assert.Equal((2, 0), (EditorControl.instance!.draft.Strokes(DraftLayer.Goal).Count, EditorControl.instance.draft.Strokes(DraftLayer.First).Count));
        f.Tap("My levels");
        f.Wait(1f);
        Assert.Equal(GameState.MyLevels, GameManager.gameState);
        Assert.NotNull(UiQuery.FindByText(f.host.World, "Level 1"));
        f.Tap("Edit");
        f.Wait(1f);
        Assert.Equal(GameState.Editor, GameManager.gameState);
        // Three strokes again, where the undone draft had two: the saved level has replaced the
        // drawing.
        Assert.Equal(3, EditorControl.instance!.draft.Strokes(DraftLayer.Goal).Count);
        WaitRating(f);
        Assert.Equal("Solvable in 2 bends", Shown());
    }

    [Fact]
    public void A_drag_on_the_grid_shows_the_stroke_to_the_point_a_release_would_take()
    {
        Flow f = Flow.Start(Flow.Content(3, 1, 1), Flow.Saved(normal: 3, coins: 7));
        f.Tap("Create");
        f.Wait(1f);
        EditorControl editor = EditorControl.instance!;
        // The first target is 15 canvas units off point 18, near enough to snap to it. The second
        // lies halfway between 17 and 18, half a pitch from either.
        Vector2 from = GridPoint(f, 6), near18 = GridPoint(f, 18) + new Vector2(12, -9), between = Vector2.Lerp(GridPoint(f, 17), GridPoint(f, 18), 0.5f);
        f.host.Press(f.host.CanvasToScreen(from));
        f.host.Step();
        f.host.Move(f.host.CanvasToScreen(near18));
        f.host.Step();
        Assert.Equal((6, 18, true), editor.Preview);
        // the picture has the stroke: its middle, between 6 and 18 (point 12), is the goal's colour, not the bare card
        int x = 2 * EditorControl.PointPixels + EditorControl.PointPixels / 2 + 14, y = x;
        // The picture has four bytes a pixel, row after row, with alpha as the fourth. The sample
        // sits 14 pixels past the centre of point 12's cell along the diagonal, where x equals y,
        // so it is still on 6-18.
        byte alpha = editor.grid.texture!.Pixels[(y * EditorControl.PicturePixels + x) * 4 + 3];
        Assert.True(alpha > 25, $"no stroke drawn at its middle: alpha {alpha}");
        f.host.Move(f.host.CanvasToScreen(between)); // nearest a point, but outside its snap: a release there draws nothing
        f.host.Step();
        // While the button is held there is still a preview, marked as one a release would not
        // take; after the release it is null and the goal has no stroke.
        Assert.False(editor.Preview!.Value.takes);
        f.host.Release(f.host.CanvasToScreen(between));
        f.host.Step();
        Assert.Null(editor.Preview);
        Assert.Empty(editor.draft.Strokes(DraftLayer.Goal));
    }

    [Fact]
    public void My_levels_renames_a_row_in_its_field_and_plays_it_once_a_worker_solved_it()
    {
        Preferences prefs = Flow.Saved(normal: 3, coins: 7);
        // One bend solves it: 0-12 pulled to 2 gives 0-2 and 2-12. The optimum expected at the end
        // of the test rests on this.
        var level = new LevelModule { goal_line = new() { new() { 0, 2 }, new() { 2, 12 } }, init_line = new() { new() { 0, 12 } } };
        prefs.SetString(MyLevels.Key, MyLevels.Write(new[] { new MyLevel("a1", "Level 1", ShareCode.Encode(GameMode.Normal, level), 1, 1.0, 2) }));
        Flow f = Flow.Start(Flow.Content(3, 1, 1), prefs);
        f.Tap("My levels");
        f.Wait(1f);
        f.Tap("Rename");
        TextField field = MyLevelsControl.instance!.rows[0].field;
        Assert.True(field.IsTyping);
        // The caret stands at the end when renaming starts, so the letters are added to the old
        // name. Enter then writes the new name to the preferences at once.
        foreach (char c in " (hard)") f.host.World.Keys.QueueChar(c);
        f.host.Step();
        f.host.World.Keys.QueuePress(Key.Enter);
        f.host.Step();
        Assert.Contains("\"name\":\"Level 1 (hard)\"", prefs.GetString(MyLevels.Key, ""));
        Assert.Equal("Level 1 (hard)", MyLevelsControl.instance.rows[0].tName.text);

        f.Tap("Rename");
        // X goes in front of the name, but Escape drops the edit, so the stored name stays as it
        // was. The screen must not close on that same key press.
        f.host.World.Keys.QueueEdit(TextEdit.Home);
        f.host.World.Keys.QueueChar('X');
        f.host.Step();
        f.host.World.Keys.QueuePress(Key.Escape); // leaves the field only
        f.host.Step();
        Assert.Equal(GameState.MyLevels, GameManager.gameState);
        Assert.Contains("\"name\":\"Level 1 (hard)\"", prefs.GetString(MyLevels.Key, ""));

        f.Tap("Rename"); // a name of nothing is refused: the old one stays
        // Twenty is more than the 14 characters of the name, so the last ones find nothing to
        // delete. Each also carries Key.Escape, and the state checked below shows that this does
        // not leave the screen while the field is typing.
        for (int i = 0; i < 20; i++) f.host.World.Keys.QueueEdit(TextEdit.Backspace, Key.Escape);
        f.host.Step();
        f.host.World.Keys.QueuePress(Key.Enter);
        f.host.Step();
        Assert.Contains("\"name\":\"Level 1 (hard)\"", prefs.GetString(MyLevels.Key, ""));
        Assert.Equal(GameState.MyLevels, GameManager.gameState);

        // Play solves the level on a worker, then plays it with the solver's hints
        f.Tap("Play");
        // the screen stays until the worker answers (a quick worker may have answered within the tap's frames)
        Assert.True(GameManager.gameState == GameState.MyLevels || MyLevelsControl.instance.Checking?.IsCompleted == true, GameManager.gameState.ToString());
        // Checking can be null, in which case there is nothing to wait for. The wait that follows
        // gives the game time to reach Playing.
        MyLevelsControl.instance.Checking?.Wait(TimeSpan.FromMinutes(1));
        f.Wait(4.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(1, GameControl.instance!.levelOptimum);
    }

    /// <summary>Play a code, its field filled from the clipboard by Paste, then Play.</summary>
    static void PlayClipboard(Flow f, string text)
    {
        // The clipboard must be filled before Paste is tapped. The menu has to be showing, since
        // the popup is opened from there.
        f.host.World.Clipboard.SetText(text);
        f.Tap("Play a code");
        f.Wait(1f);
        f.Tap("Paste");
        f.Tap("Play");
        WaitCheck(f);
    }

    /// <summary>Play a code, the code typed into its field and Enter.</summary>
    static void PlayTyped(Flow f, string text)
    {
        // No tap on the field is needed because the popup opens with it typing. For an empty text
        // the loop queues nothing and Enter submits the empty field.
        f.Tap("Play a code");
        f.Wait(0.5f);
        foreach (char c in text) f.host.World.Keys.QueueChar(c);
        f.host.Step();
        f.host.World.Keys.QueuePress(Key.Enter);
        f.host.Step();
        WaitCheck(f);
    }

    static void WaitCheck(Flow f)
    {
        // The message under the field is read after the worker has answered and one more frame has
        // run.
        PlayCodeControl.instance!.Checking?.Wait(TimeSpan.FromMinutes(1));
        f.host.Step();
    }

    /// <summary>
    /// The rows fail at different stages: no text, no BG1- in front, another version's prefix, and
    /// a right prefix with letters that do not match the check at the end.
    /// </summary>
    [Theory]
    [InlineData("", "the code is empty")]
    [InlineData("hello there", "a level's code starts with BG1-")]
    [InlineData("BG2-7BXCTDTVKA5XYVWX", "the code is for another version of the game (BG2); this one reads BG1 codes")]
    // Normal level 2's code with its first letter changed
    [InlineData("BG1-3SMXF58NBCQR", "the code has a mistake: its last three letters do not match the rest (a letter mistyped, missing or swapped?)")]
    public void A_bad_code_typed_is_named_under_the_field_and_changes_nothing(string typed, string problem)
    {
        Preferences prefs = Flow.Saved(normal: 3, coins: 7);
        Flow f = Flow.Start(Flow.Content(3, 1, 1), prefs);
        // The whole saved text is compared, so a change to any value in it would show, not just to
        // level or coins.
        string before = prefs.GetString(GameManager.DataKey);
        PlayTyped(f, typed);
        f.Wait(1f);
        Assert.Equal(GameState.PlayCode, GameManager.gameState);
        // The typed text stays in the field, so the player can correct it instead of typing it
        // again.
        Assert.Equal(typed, PlayCodeControl.instance!.field.Text);
        Assert.Equal("That code does not work: " + problem, f.Label("CodeMessage").text);
        Assert.Equal(before, prefs.GetString(GameManager.DataKey));
        Assert.Null(PlayedCode.module);
    }

    [Fact]
    public void The_pause_popup_copies_the_levels_code_and_the_menu_plays_it_from_the_clipboard_to_a_win()
    {
        Preferences prefs = Flow.Saved(normal: 3, coins: 7);
        Flow f = Flow.Start(Flow.Content(3, 1, 1), prefs);
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap("2");
        f.Wait(4.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        // The pause button is found by its object name among those active in the hierarchy, then
        // clicked where it stands on the canvas.
        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, f.host.World.Objects.First(o => o.name == "PauseButton" && o.activeInHierarchy)));
        f.Wait(1f);
        Assert.Equal(GameState.Pause, GameManager.gameState);
        f.Tap("Copy code");
        string code = f.host.World.Clipboard.GetText();
        Assert.StartsWith("BG1-", code, StringComparison.Ordinal);
        Assert.NotNull(UiQuery.FindByText(f.host.World, "Copied"));
        f.Tap("Menu");
        f.Wait(1.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);

        // Reading a code must therefore ignore case as well as white space around it.
        PlayClipboard(f, "  " + code.ToLowerInvariant() + "\n"); // as pasted from a chat
        f.Wait(4.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        // A level from a code has a level value of its own in place of a number, which is why the
        // title shows a question mark.
        Assert.Equal(PlayedCode.Level, GameManager.currentLevel);
        Assert.NotNull(UiQuery.FindByText(f.host.World, "Level ?"));
        f.Solve();
        f.Tap("Continue");
        f.Wait(1.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        // Neither the level left from the pause popup nor the win on the code moves the progress
        // or pays coins.
        Assert.Equal((3, 7), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));
    }
}

public class TextFieldTests
{
    static Flow OpenPlayCode(string clipboard = "")
    {
        Flow f = Flow.Start(Flow.Content(3, 1, 1), Flow.Saved(normal: 3, coins: 7));
        // The clipboard is filled before the popup opens, so both the paste key and the Paste
        // button find it there.
        f.host.World.Clipboard.SetText(clipboard);
        f.Tap("Play a code");
        f.Wait(0.5f);
        Assert.True(PlayCodeControl.instance!.field.IsTyping); // the popup opens typing
        return f;
    }

    /// <summary>Types a script of characters and edit keys: &lt;L&gt; &lt;R&gt; Left, Right, &lt;H&gt; &lt;E&gt; Home, End, &lt;B&gt; &lt;D&gt; Backspace, Delete, &lt;V&gt; paste.</summary>
    static void Type(Flow f, string script)
    {
        // The whole script is queued first and taken in one step, so the game must keep presses,
        // edits and characters in the order they came. A tag the switch does not know is skipped
        // without a word, and a '<' without its '>' throws.
        KeyInput keys = f.host.World.Keys;
        for (int i = 0; i < script.Length; i++)
        {
            if (script[i] == '<')
            {
                int end = script.IndexOf('>', i);
                switch (script[(i + 1)..end])
                {
                    case "L": keys.QueuePress(Key.Left); break;
                    case "R": keys.QueuePress(Key.Right); break;
                    case "H": keys.QueueEdit(TextEdit.Home); break;
                    case "E": keys.QueueEdit(TextEdit.End); break;
                    case "B": keys.QueueEdit(TextEdit.Backspace, Key.Escape); break;
                    case "D": keys.QueueEdit(TextEdit.Delete); break;
                    case "V": keys.QueueEdit(TextEdit.Paste); break;
                }
                // The loop's own increment then moves on to the character after the '>'.
                i = end;
            }
            else keys.QueueChar(script[i]);
        }
        f.host.Step();
    }

    /// <summary>
    /// In the first row the caret goes from 3 back to 1, X lands there and the caret ends at 2. In
    /// the paste row the line break becomes one space, so 7 characters go in at 1 and the caret
    /// ends at 8.
    /// </summary>
    [Theory]
    [InlineData("abc<L><L>X", "", "aXbc", 2, 0)]
    [InlineData("abc<H><D>", "", "bc", 0, 0)]
    [InlineData("abc<B><B>", "", "a", 1, 0)]
    [InlineData("abc<H><B><L>", "", "abc", 0, 1)] // nothing before the caret to take away: refused; Left at the start stays
    [InlineData("abc<H><R><E><D>d", "", "abcd", 4, 1)] // nothing after the caret to delete
    [InlineData("ab<L><V>", "  BG1-\r\nXY\t ", "aBG1- XYb", 8, 0)] // a paste is one line, trimmed
    [InlineData("aé\u0007b", "", "ab", 2, 2)] // a letter the font lacks and a control character are refused
    public void Typing_edits_at_the_caret_and_refuses_what_it_cannot_take(string typed, string clipboard, string text, int caret, int refusals)
    {
        Flow f = OpenPlayCode(clipboard);
        AudioClip refuse = AudioManager.instance!.audioDic[AudioClipType.AC_REFUSE];
        // Refusals are counted by their sound. The count before typing is taken off, so sounds
        // played while the popup opened do not matter.
        int before = ((SilentAudio)f.host.World.Audio).History.Count(p => p.clip == refuse);
        Type(f, typed);
        TextField field = PlayCodeControl.instance!.field;
        Assert.Equal((text, caret), (field.Text, field.CaretIndex));
        Assert.Equal(refusals, ((SilentAudio)f.host.World.Audio).History.Count(p => p.clip == refuse) - before);
        Assert.Equal(text, field.label.text);
    }

    [Fact]
    public void The_field_keeps_to_its_length_and_scrolls_to_keep_the_caret_in_view()
    {
        Flow f = OpenPlayCode();
        Type(f, new string('A', PlayCodeControl.MaxCodeLength + 5));
        TextField field = PlayCodeControl.instance!.field;
        // The five letters over the limit are not taken.
        Assert.Equal(PlayCodeControl.MaxCodeLength, field.Text.Length);
        // the end of the text shows, as much of it as fits
        Assert.EndsWith(field.label.text, field.Text, StringComparison.Ordinal);
        // The label holds a window on the text, shorter than the whole, while Text keeps
        // everything.
        Assert.InRange(field.label.text.Length, 10, PlayCodeControl.MaxCodeLength - 1);
        Type(f, "<H>");
        Assert.StartsWith(field.label.text, field.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_typed_into_the_field_are_its_own_and_escape_backs_out_of_the_field_before_the_popup()
    {
        Flow f = OpenPlayCode();
        // Remembered so that a mute by the M key would show as a change. Both the key press and
        // its letter are queued, and only the letter may have an effect.
        bool sound = AudioManager.GetSoundStatus();
        f.host.World.Keys.QueuePress(Key.Mute); // the M key, also typed as the letter
        f.host.World.Keys.QueueChar('m');
        f.host.World.Keys.QueuePress(Key.Restart);
        f.host.World.Keys.QueueChar('r');
        f.host.Step();
        TextField field = PlayCodeControl.instance!.field;
        Assert.Equal("mr", field.Text);
        Assert.Equal(sound, AudioManager.GetSoundStatus());

        f.host.World.Keys.QueuePress(Key.Escape); // a pad's B as well
        f.host.Step();
        f.Wait(0.3f);
        Assert.Equal((GameState.PlayCode, false, ""), (GameManager.gameState, field.IsTyping, field.Text)); // cancelled: the text before typing
        // The x must be dropped: the field is empty after Enter opens it again, which the
        // assertion on its text checks.
        f.host.World.Keys.QueueChar('x'); // no field types: no one takes it
        f.host.World.Keys.QueuePress(Key.Enter); // the ring opens on the field: typing again
        f.host.Step();
        f.Wait(0.3f);
        Assert.True(field.IsTyping);
        Assert.Equal("", field.Text);
        // The first Escape leaves the field and the second closes the popup, hence a step after
        // each. The Typing flag on the world's keys must be off as well, not just the field's own.
        f.host.World.Keys.QueuePress(Key.Escape);
        f.host.Step();
        f.host.World.Keys.QueuePress(Key.Escape);
        f.host.Step();
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.False(f.host.World.Keys.Typing);
    }

    [Fact]
    public void A_pad_leaves_the_field_with_down_and_pastes_and_plays_with_the_ring()
    {
        Flow f = OpenPlayCode("BG1-3SMXF58NBCQR");
        TextField field = PlayCodeControl.instance!.field;
        f.host.World.Keys.QueuePress(Key.Down); // the d-pad: out of the field, the ring on the button below
        f.host.Step();
        Assert.False(field.IsTyping);
        // An empty field that is not typing shows its prompt in the same label that otherwise
        // shows the text.
        Assert.Equal("Type or paste a code", field.label.text);
        f.host.World.Keys.QueuePress(Key.Down); // the first arrow showed the ring where it opens, on the field; this one moves it
        f.Wait(0.2f);
        // The ring is found by its component, and its position is read as the name of the focused
        // object, which need not match the button's caption.
        KeyboardFocus focus = f.host.World.Objects.Select(o => o.GetComponent<KeyboardFocus>()).First(k => k != null)!;
        Assert.Equal("Paste", focus.focused?.gameObject.name);
        f.host.World.Keys.QueuePress(Key.Enter); // A
        f.Wait(0.2f);
        // The Paste button fills the field though it is not typing, unlike the paste key, which
        // goes to a typing field.
        Assert.Equal("BG1-3SMXF58NBCQR", field.Text);
        f.host.World.Keys.QueuePress(Key.Down);
        f.host.Step();
        Assert.Equal("PlayTheCode", focus.focused?.gameObject.name);
        f.host.World.Keys.QueuePress(Key.Enter);
        f.Wait(0.2f);
        WaitCheck(f);
        Assert.StartsWith("That code does not work: the code has a mistake", f.Label("CodeMessage").text, StringComparison.Ordinal);
    }

    static void WaitCheck(Flow f)
    {
        PlayCodeControl.instance!.Checking?.Wait(TimeSpan.FromMinutes(1));
        f.host.Step();
    }

    [Fact]
    public void A_press_beside_the_field_stops_typing_and_keeps_the_text()
    {
        Flow f = OpenPlayCode();
        Type(f, "bg1");
        // The point is 40 canvas units off the popup's title, outside the field. Unlike Escape,
        // which brings back the text from before typing, this press keeps what was typed.
        f.host.ClickCanvas(UiQuery.CanvasPoint(f.host.World, UiQuery.FindByText(f.host.World, "Play a code")!) + new Vector2(0, -40));
        f.host.Step();
        TextField field = PlayCodeControl.instance!.field;
        Assert.Equal((false, "bg1"), (field.IsTyping, field.Text));
        f.host.World.Keys.QueuePress(Key.Mute); // the keys are the game's again
        f.host.Step();
        Assert.False(AudioManager.GetSoundStatus());
    }
}

public class CodeFaultWordsTests
{
    [Theory]
    [InlineData(Language.Srpski, "Ovaj kod ne radi: u kodu je greška: poslednja tri slova se ne slažu s ostatkom (slovo pogrešno ukucano, izostavljeno ili zamenjeno?)")]
    [InlineData(Language.Deutsch, "Dieser Code geht nicht: im Code steckt ein Fehler: Die letzten drei Zeichen passen nicht zum Rest (ein Zeichen vertippt, vergessen oder vertauscht?)")]
    public void A_mistyped_code_is_named_under_the_field_in_the_players_language(Language language, string shown)
    {
        Preferences prefs = Flow.Saved(normal: 3, coins: 7);
        // The language is put into the preferences before the start, so the game comes up in it.
        prefs.SetString(LanguageManager.PickKey, language.ToString());
        Flow f = Flow.Start(Flow.Content(3, 1, 1), prefs);
        // The menu button is reached by object name, since its caption is translated and a tap on
        // the English text would not find it.
        f.host.World.Objects.First(o => o.name == "PlayCode").GetComponent<Button>()!.onClick.Invoke();
        f.Wait(0.5f);
        foreach (char c in "BG1-3SMXF58NBCQR") f.host.World.Keys.QueueChar(c);
        f.host.World.Keys.QueuePress(Key.Enter);
        f.host.Step();
        PlayCodeControl.instance!.Checking?.Wait(TimeSpan.FromMinutes(1));
        f.host.Step();
        Assert.Equal(shown, f.Label("CodeMessage").text);
    }

    [Fact]
    public void Every_fault_of_a_code_has_its_words_in_every_language()
    {
        // The game is started once, before the loops ask for words. Both loops run over the enums,
        // so a new language or fault is checked without a change here.
        GameFixture.Start();
        foreach (Language language in Enum.GetValues<Language>())
        {
            LanguageManager.Use(language);
            foreach (CodeFault fault in Enum.GetValues<CodeFault>())
            {
                // X and Y stand in for the details a message may name. A brace left in the result
                // means a placeholder was not filled.
                string words = Words.Fault(new CodeProblem(fault, "", "X", "Y"));
                Assert.True(words.Length > 0 && !words.Contains('{'), $"{language} {fault}: \"{words}\"");
            }
        }
    }
}
