using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class EditorFlowTests
{
    /// <summary>A drag on the editor's grid from one point to another.</summary>
    static void Draw(Flow f, int a, int b)
    {
        Vector2 from = GridPoint(f, a), to = GridPoint(f, b);
        f.host.Press(f.host.CanvasToScreen(from));
        f.host.Step();
        for (int i = 1; i <= 6; i++) { f.host.Move(f.host.CanvasToScreen(Vector2.Lerp(from, to, i / 6f))); f.host.Step(); }
        f.host.Release(f.host.CanvasToScreen(to));
        f.host.Step();
    }

    static Vector2 GridPoint(Flow f, int id)
    {
        GameObject grid = EditorControl.instance!.grid.gameObject;
        Vector2 centre = UiQuery.CanvasPoint(f.host.World, grid);
        float pitch = grid.GetComponent<RectTransform>()!.size.X / Grid.Side;
        return centre + new Vector2((Grid.Col(id) - 2) * pitch, (Grid.Row(id) - 2) * pitch);
    }

    static void WaitRating(Flow f)
    {
        EditorControl.instance!.rating.Worker?.Wait(TimeSpan.FromMinutes(1));
        f.host.Step();
    }

    static string Shown() => EditorControl.instance!.tRating.text;

    [Fact]
    public void The_editor_draws_rates_test_plays_saves_and_reopens_a_level()
    {
        Preferences prefs = Flow.Saved(normal: 3, coins: 7);
        Flow f = Flow.Start(Flow.Content(3, 1, 1), prefs);
        f.Tap("Create");
        f.Wait(1f);
        Assert.Equal(GameState.Editor, GameManager.gameState);
        Assert.Equal("The goal figure has no lines", Shown());

        // a U of three sides, and the line across its top to bend into it
        Draw(f, 6, 16);
        Draw(f, 16, 18);
        Draw(f, 18, 8);
        f.Tap("Lines");
        Draw(f, 6, 8);
        Draw(f, 16, 8); // crosses nothing of its family, but is taken away again by a tap on its middle
        f.host.ClickCanvas(GridPoint(f, 12));
        f.host.Step();
        Assert.Equal("6-8", string.Join(" ", EditorControl.instance!.draft.Strokes(DraftLayer.First).Select(s => $"{s.a}-{s.b}")));
        WaitRating(f);
        Assert.Equal("Solvable in 2 bends", Shown());
        Assert.Matches(@"^A person wins \d+% of first tries, 3\.3 bits$", EditorControl.instance!.tDetail.text);

        f.Tap("Test play");
        f.Wait(4.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(2, GameControl.instance!.levelOptimum);
        f.Solve(); // the solver's optimal bends, as the hints show them
        Assert.NotNull(UiQuery.FindByText(f.host.World, "2 bends — best 2"));
        f.Tap("Continue");
        f.Wait(1.5f);
        Assert.Equal(GameState.Editor, GameManager.gameState);
        Assert.False(Flow.Shown(PopupName.GamePlay));
        Assert.Equal("Solvable in 2 bends", Shown()); // the drawing as it was left
        // a test play records nothing of the game's own
        Assert.Equal((3, 7), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));

        f.Tap("Save");
        string saved = prefs.GetString(MyLevels.Key, "");
        Assert.Contains("\"name\":\"Level 1\"", saved);
        Assert.Contains("\"optimum\":2", saved);

        // a new drawing, then My levels reopens the one saved
        Vector2 undo = UiQuery.CanvasPoint(f.host.World, EditorControl.instance!.bUndo.gameObject);
        for (int i = 0; i < 4; i++) f.host.ClickCanvas(undo); // the tap, the stroke it took, the starting line, 18-8
        Assert.Equal((2, 0), (EditorControl.instance!.draft.Strokes(DraftLayer.Goal).Count, EditorControl.instance.draft.Strokes(DraftLayer.First).Count));
        f.Tap("My levels");
        f.Wait(1f);
        Assert.Equal(GameState.MyLevels, GameManager.gameState);
        Assert.NotNull(UiQuery.FindByText(f.host.World, "Level 1"));
        f.Tap("Edit");
        f.Wait(1f);
        Assert.Equal(GameState.Editor, GameManager.gameState);
        Assert.Equal(3, EditorControl.instance!.draft.Strokes(DraftLayer.Goal).Count);
        WaitRating(f);
        Assert.Equal("Solvable in 2 bends", Shown());
    }

    static void PlayClipboard(Flow f, string text)
    {
        f.host.World.Clipboard.SetText(text);
        f.Tap("Play a code");
        f.host.World.Objects.First(o => o.name == "MenuScreen").GetComponent<MenuControl>()!.Checking?.Wait(TimeSpan.FromMinutes(1));
        f.host.Step();
    }

    [Theory]
    [InlineData("", "the code is empty")]
    [InlineData("hello there", "a level's code starts with BG1-")]
    [InlineData("BG2-7BXCTDTVKA5XYVWX", "the code is for another version of the game (BG2); this one reads BG1 codes")]
    // Normal level 2's code with its first letter changed
    [InlineData("BG1-3SMXF58NBCQR", "the code has a mistake: its last three letters do not match the rest (a letter mistyped, missing or swapped?)")]
    public void A_bad_code_on_the_clipboard_is_named_and_changes_nothing(string clipboard, string problem)
    {
        Preferences prefs = Flow.Saved(normal: 3, coins: 7);
        Flow f = Flow.Start(Flow.Content(3, 1, 1), prefs);
        string before = prefs.GetString(GameManager.DataKey);
        PlayClipboard(f, clipboard);
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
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

        PlayClipboard(f, "  " + code.ToLowerInvariant() + "\n"); // as pasted from a chat
        f.Wait(4.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(PlayedCode.Level, GameManager.currentLevel);
        Assert.NotNull(UiQuery.FindByText(f.host.World, "Level ?"));
        f.Solve();
        f.Tap("Continue");
        f.Wait(1.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Equal((3, 7), (GameManager.dataSave.normalLevelMax, GameManager.dataSave.coinCount));
    }
}
