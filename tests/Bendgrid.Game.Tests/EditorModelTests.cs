/*
 * Checks the model behind the level editor, from a drawing to the saved list. A LevelDraft takes
 * strokes and keeps an undo history and a version number; ToLevel turns it into a level,
 * DraftRating has the solver judge that level on a worker, and MyLevels stores the result in the
 * preferences. Points are numbered along a board five wide, so 0 to 4 is the first row and 12 the
 * centre. A rating belongs to one version of the draft, so after an edit Rate has to be called
 * again before Poll can give the new answer.
 */
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class EditorModelTests
{
    // the ratings' words come from the English table
    public EditorModelTests() => GameFixture.Start();

    /// <summary>
    /// Writes the strokes in the order the draft holds them, so a comparison pins their order as
    /// well as their ends.
    /// </summary>
    static string Lines(LevelDraft d, DraftLayer layer) => string.Join(" ", d.Strokes(layer).Select(s => $"{s.a}-{s.b}"));

    [Theory]
    // a stroke drawn again is taken away; the goal's strokes may overlap, a family's starting lines may not
    [InlineData(DraftLayer.Goal, "0-2 2-12 0-2", "2-12", "Added Added Removed")]
    [InlineData(DraftLayer.Goal, "0-4 1-3", "0-4 1-3", "Added Added")]
    [InlineData(DraftLayer.First, "0-4 1-3", "0-4", "Added Crosses")]
    [InlineData(DraftLayer.First, "0-24 4-20 2-22", "0-24", "Added Crosses Crosses")]
    [InlineData(DraftLayer.First, "0-4 5-9 6-6", "0-4 5-9", "Added Added SamePoint")]
    [InlineData(DraftLayer.Second, "0-4", "", "NoSecondFamily")]
    public void Strokes_draw_erase_and_refuse_what_the_board_could_not_hold(DraftLayer layer, string strokes, string left, string edits)
    {
        var d = new LevelDraft();
        var done = new List<DraftEdit>();
        foreach (string s in strokes.Split(' '))
        {
            string[] ab = s.Split('-');
            done.Add(d.Stroke(layer, int.Parse(ab[0]), int.Parse(ab[1])));
        }
        Assert.Equal(edits, string.Join(" ", done));
        Assert.Equal(left, Lines(d, layer));
    }

    [Fact]
    public void Undo_and_redo_walk_every_edit_a_mode_switch_included_and_a_new_edit_drops_the_redo()
    {
        var d = new LevelDraft();
        d.Stroke(DraftLayer.Goal, 0, 2);
        d.Stroke(DraftLayer.Goal, 2, 12);
        d.Stroke(DraftLayer.First, 0, 12);
        d.Stroke(DraftLayer.Goal, 0, 2); // erased
        Assert.True(d.SetMode(GameMode.Double));
        d.Stroke(DraftLayer.Second, 20, 24);
        Assert.Equal("2-12", Lines(d, DraftLayer.Goal));

        Assert.True(d.Undo()); // the second family's line
        Assert.True(d.Undo()); // Double
        Assert.Equal(GameMode.Normal, d.Mode);
        Assert.True(d.Undo()); // the erase: 0-2 back in its place
        Assert.Equal("0-2 2-12", Lines(d, DraftLayer.Goal));
        Assert.True(d.Redo());
        Assert.True(d.Redo());
        Assert.True(d.Redo());
        Assert.Equal((GameMode.Double, "20-24", "2-12"), (d.Mode, Lines(d, DraftLayer.Second), Lines(d, DraftLayer.Goal)));
        Assert.False(d.Redo());

        // leaving Double keeps the second family out of the level, and back again brings it
        Assert.True(d.SetMode(GameMode.Copy));
        Assert.Null(d.ToLevel().init_line_2);
        d.Undo();
        Assert.Equal("20-24", string.Join(" ", d.ToLevel().init_line_2!.Select(p => $"{p[0]}-{p[1]}")));

        d.Undo();
        d.Stroke(DraftLayer.Goal, 12, 14);
        Assert.False(d.CanRedo);
        while (d.Undo()) { }
        Assert.Equal(("", "", GameMode.Normal), (Lines(d, DraftLayer.Goal), Lines(d, DraftLayer.First), d.Mode));
    }

    [Fact]
    public void Every_change_is_a_new_version_and_a_level_reopened_starts_with_nothing_to_undo()
    {
        var d = new LevelDraft();
        int v0 = d.Version;
        d.Stroke(DraftLayer.Goal, 0, 4);
        d.Stroke(DraftLayer.First, 0, 1); // refused edits change nothing: none here
        int v2 = d.Version;
        d.Stroke(DraftLayer.First, 2, 2);
        Assert.Equal(v2, d.Version);
        // An undo raises the version instead of restoring the old number, so a rating made before
        // it cannot pass for one of the drawing it brings back.
        d.Undo();
        Assert.True(v0 < v2 && d.Version > v2);

        d.Load(GameMode.Double, new LevelModule
        {
            goal_line = { new() { 0, 4 } }, init_line = { new() { 0, 2 } }, init_line_2 = new() { new() { 20, 24 } },
        });
        // Edits made before Load must be gone from the history, or an undo would carry the old
        // drawing into the loaded level.
        Assert.False(d.CanUndo || d.CanRedo);
        Assert.Equal(("0-4", "0-2", "20-24"), (Lines(d, DraftLayer.Goal), Lines(d, DraftLayer.First), Lines(d, DraftLayer.Second)));
    }

    /// <summary>
    /// The answers of Stroke are dropped here, so a refused line would just be missing: pass lines
    /// the draft accepts. An empty string draws nothing, which is how the cases without a goal or a
    /// start are made.
    /// </summary>
    static LevelDraft Draw(string goal, string first)
    {
        var d = new LevelDraft();
        foreach (string s in goal.Split(' ', StringSplitOptions.RemoveEmptyEntries)) d.Stroke(DraftLayer.Goal, int.Parse(s.Split('-')[0]), int.Parse(s.Split('-')[1]));
        foreach (string s in first.Split(' ', StringSplitOptions.RemoveEmptyEntries)) d.Stroke(DraftLayer.First, int.Parse(s.Split('-')[0]), int.Parse(s.Split('-')[1]));
        return d;
    }

    [Theory]
    // an L from one line: one bend onto its corner
    [InlineData("0-2 2-12", "0-12", RatingKind.Solvable, "Solvable in 1 bend", 1)]
    // a line's ends stay ends, and 5 and 9 are off the goal
    [InlineData("0-4", "5-9", RatingKind.Unsolvable, "Unsolvable", -1)]
    [InlineData("0-4", "0-4", RatingKind.Drawn, "Already solved: the starting lines are the goal", -1)]
    [InlineData("", "0-4", RatingKind.NotALevel, "The goal figure has no lines", -1)]
    [InlineData("0-4", "", RatingKind.NotALevel, "The first family has no starting line", -1)]
    public async Task A_drawing_is_rated_by_the_solver_on_a_worker(string goal, string first, RatingKind kind, string text, int optimum)
    {
        using var rating = new DraftRating();
        LevelDraft d = Draw(goal, first);
        rating.Rate(d);
        // Poll hands over what the worker has finished, so the task is awaited first to make the
        // answer certain. Worker can be null, hence the pattern.
        if (rating.Worker is { } w) await w;
        Rating r = rating.Poll();
        Assert.Equal((kind, text, optimum), (r.Kind, r.Text, r.Optimum));
        Assert.Equal(d.Version, r.Version);
        Assert.True(rating.Done);
        // A tip holds the line's two ends and then the bend point: 0-12 pulled onto 2 becomes 0-2
        // and 2-12, the goal.
        if (r.Playable) Assert.Equal("0,12,2", string.Join(",", r.Level!.tips.Single()));
    }

    [Fact]
    public void A_rating_beyond_the_budget_is_unrated_and_keeps_its_level_to_be_saved()
    {
        // The solution is made by hand, so no search runs. GaveUp settles the verdict even though
        // start and goal are the same line here.
        Rating r = DraftRating.Judge(Draw("0-4", "0-4").ToLevel(), 3, new Solution { GaveUp = true });
        Assert.Equal((RatingKind.Unrated, "Unrated: beyond the solver's budget", false), (r.Kind, r.Text, r.Playable));
        Assert.NotNull(r.Level);
    }

    /// <summary>
    /// Three events fix the order of the two workers: started shows that the first solve is running
    /// before the draft changes, cancelled that its token was triggered, and releaseLate holds its
    /// answer back until the second rating has been shown.
    /// </summary>
    [Fact]
    public async Task A_new_edit_cancels_the_rating_under_way_whose_late_answer_is_never_shown()
    {
        var cancelled = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        var releaseLate = new ManualResetEventSlim();
        int calls = 0;
        using var rating = new DraftRating
        {
            Solve = (level, cancel) =>
            {
                // Two workers can be in here at once, so the count is atomic. The first call plays
                // the slow search and the second goes to the real solver.
                if (Interlocked.Increment(ref calls) == 1)
                {
                    started.Set();
                    cancel.WaitHandle.WaitOne(); // a long search, stopped only by its token
                    cancelled.Set();
                    releaseLate.Wait(CancellationToken.None);
                    // a solve that ignored the token and answered anyway: its answer must not show
                    return new Solution { Optimum = 9, WinChance = 0.5 };
                }
                return Solver.Solve(level, cancel: cancel);
            },
        };
        LevelDraft d = Draw("0-2 2-12", "0-12");
        rating.Rate(d);
        // Kept now because the next Rate puts its own task in Worker, and this one must still be
        // awaited at the end.
        Task first = rating.Worker!;
        Assert.True(started.Wait(TimeSpan.FromMinutes(1)));
        Assert.Equal("Still solving…", rating.Poll().Text);

        d.Stroke(DraftLayer.Goal, 12, 14); // the next edit: goal now 0-2 2-12 12-14
        d.Undo(); // back to the L, a version of its own
        rating.Rate(d);
        Assert.True(cancelled.Wait(TimeSpan.FromMinutes(1)), "the rating under way was never cancelled");
        Assert.Equal("Still solving…", rating.Current.Text);
        await rating.Worker!;
        Assert.Equal("Solvable in 1 bend", rating.Poll().Text);

        releaseLate.Set();
        // Makes sure the late answer has been given before the last Poll. Its Optimum is 9, so the
        // text would no longer say 1 bend if it were accepted.
        await first;
        Assert.Equal(("Solvable in 1 bend", d.Version), (rating.Poll().Text, rating.Poll().Version));
        Assert.Equal(2, calls);
    }
}

public class MyLevelsStoreTests
{
    // the code of the editor's U (docs/editor.txt)
    const string A = "BG1-SL9SEQRA8EK";
    /// <summary>
    /// Optimum and bits are fixed because the tests that build levels this way do not compare them.
    /// </summary>
    static string Level(string id, string name, int stars, string code = A) =>
        $"{{\"id\":\"{id}\",\"name\":\"{name}\",\"code\":\"{code}\",\"optimum\":2,\"bits\":1.5,\"stars\":{stars}}}";
    static string List(params string[] levels) => "[" + string.Join(",", levels) + "]";

    [Theory]
    // base, this copy's, the one on disk → the names (and stars) kept
    [InlineData("[]", "[a1:0]", "[b1:0]", "a1:0 b1:0")] // each copy made one: both kept
    [InlineData("[a1:0 b1:0]", "[a1:0]", "[a1:0 b1:0]", "a1:0")] // deleted here
    [InlineData("[a1:0 b1:0]", "[a1:0 b1:0]", "[b1:0]", "b1:0")] // deleted by the other copy
    [InlineData("[a1:0]", "[a1:2]", "[a1:3]", "a1:3")] // the better stars
    [InlineData("[a1:0]", "[a9:1]", "[a1:3]", "a9:3")] // renamed here: the name is this copy's
    public void Two_copies_saving_at_once_join_their_levels(string then, string mine, string disk, string merged)
    {
        // An entry is a one-letter id, the digits of the name and the stars: a9:1 becomes id a,
        // name L9 and one star.
        static string Parse(string s) => List(s.Trim('[', ']').Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(x => Level(x[..1], "L" + x[1..x.IndexOf(':')], int.Parse(x[(x.IndexOf(':') + 1)..]))).ToArray());
        // The merge is three-way: a level in the common base but missing from one side was deleted
        // there, while one the base lacks is new. With base a1:0, a9:1 here and a1:3 on disk give
        // a9:3, this copy's name with the higher stars.
        MyLevels.Read(MyLevels.Merge(Parse(then), Parse(mine), Parse(disk)), out List<MyLevel> result);
        Assert.Equal(merged, string.Join(" ", result.Select(l => l.Id + l.Name[1..] + ":" + l.Stars)));
    }

    [Fact]
    public void A_damaged_list_keeps_the_levels_that_read_and_names_the_rest()
    {
        // The second entry has nothing but an id, and the third has a code that differs from A in
        // its last character. The fault counts entries from 1.
        string? fault = MyLevels.Read(List(Level("a", "Mine", 2), "{\"id\":\"b\"}", Level("c", "Bad", 1, "BG1-SL9SEQRA8EZ")), out List<MyLevel> read);
        Assert.Equal("a", string.Join(" ", read.Select(l => l.Id)));
        Assert.Equal("level 2 does not read; level 3 does not read", fault);
        Assert.Equal("the text is not JSON: ", MyLevels.Read("[{", out _)![..22]);
    }

    [Fact]
    public void Saved_renamed_and_deleted_levels_go_through_the_preferences()
    {
        var prefs = new Preferences();
        MyLevels my = MyLevels.Load(prefs);
        var draft = new LevelDraft();
        draft.Stroke(DraftLayer.Goal, 6, 16); draft.Stroke(DraftLayer.Goal, 16, 18); draft.Stroke(DraftLayer.Goal, 18, 8);
        draft.Stroke(DraftLayer.First, 6, 8);
        Rating r = DraftRating.Judge(draft.ToLevel(), draft.Version, Solver.Solve(draft.ToLevel()));
        // A null id stores the level as a new entry, named Level 1 as the list was empty.
        MyLevel saved = my.Put(null, GameMode.Normal, draft.ToLevel(), r);
        Assert.Equal(("Level 1", A, 2), (saved.Name, saved.Code, saved.Optimum));
        Assert.True(my.Rename(saved.Id, "  U turn "));
        Assert.False(my.Rename(saved.Id, "   "));
        Assert.True(my.RecordStars(A, 3));
        Assert.False(my.RecordStars(A, 2));
        // Loading again from the same preferences shows that the changes were written, not just
        // held in memory by my.
        MyLevel again = MyLevels.Load(prefs).Levels.Single();
        Assert.Equal(("U turn", 3), (again.Name, again.Stars));
        Assert.True(my.Delete(saved.Id));
        Assert.Empty(MyLevels.Load(prefs).Levels);
    }
}
