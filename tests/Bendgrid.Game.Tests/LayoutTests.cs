/*
 * Drives the game headless from screen to screen and compares the press targets on each one it
 * stops at, pair by pair. Targets picks what a press would reach at that moment, Bounds turns a
 * target into a world-space box, and Overlaps describes the pairs whose boxes share area. The
 * walking tests collect these descriptions in one list and assert only at the end that it is
 * empty, so one failing run names the clashes of the whole walk. The steps of a walk depend on
 * each other: a tap works only on the screen the step before it led to, and the waits let that
 * screen arrive.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>
/// On every screen, no two things a player presses overlap: buttons (the more-games icon, the page arrows,
/// the bottom bar) and native ads. Found by playing: the more-games icon lay over the next-page arrow,
/// the win popup's native ad over the tops of Undo, Restart and Hint, and with a level opened from the
/// command line the more-games icon showed in play over the hint button.
/// </summary>
public class LayoutTests
{
    /// <summary>A press target that a press at its centre reaches now: a button or a native ad.</summary>
    static List<GameObject> Targets(World w)
    {
        var found = new List<GameObject>();
        foreach (GameObject go in w.Objects)
        {
            if (!go.activeInHierarchy) continue;
            bool target = go.GetComponent<Button>() != null || go.GetComponent<NativeAdBase>() != null;
            if (!target || go.GetComponent<RectTransform>() == null) continue;
            Vector2 c = UiQuery.CanvasPoint(w, go);
            // A centre outside the reference canvas cannot be pressed, so the object is left out;
            // one exactly on the edge still counts.
            if (c.X < 0 || c.Y < 0 || c.X > Canvas.ReferenceWidth || c.Y > Canvas.ReferenceHeight) continue;
            Graphic? hit = UiRaycast.Topmost(w, UiRaycast.Centre(go));
            // The topmost graphic may be a label or picture below the target, so a hit anywhere in
            // its subtree counts. A target whose centre something else covers is left out: it
            // cannot be pressed by mistake there.
            if (hit != null && Within(hit.gameObject, go)) found.Add(go);
        }
        return found;
    }

    /// <summary>
    /// Climbs the parents starting at go itself, so an object counts as within itself; Targets
    /// needs that for a button that carries its own graphic.
    /// </summary>
    static bool Within(GameObject go, GameObject ancestor)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
            if (t == ancestor.transform) return true;
        return false;
    }

    /// <summary>
    /// World-space box from two opposite corners of the local rectangle. A mirrored object
    /// (negative scale) swaps its corners, hence the Min and Max. The object must have a
    /// RectTransform, and the box fits only one that is not turned by an odd angle.
    /// </summary>
    static (Vector2 min, Vector2 max) Bounds(GameObject go)
    {
        RectTransform rt = go.GetComponent<RectTransform>()!;
        var (min, size) = rt.LocalRect;
        Vector3 a = go.transform.TransformPoint(new Vector3(min, 0)), b = go.transform.TransformPoint(new Vector3(min + size, 0));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>Each pair of targets that overlap, named, on the screen shown now.</summary>
    static List<string> Overlaps(World w, string screen)
    {
        List<GameObject> targets = Targets(w);
        var found = new List<string>();
        for (int i = 0; i < targets.Count; i++)
            for (int j = i + 1; j < targets.Count; j++)
            {
                GameObject a = targets[i], b = targets[j];
                if (Within(a, b) || Within(b, a)) continue; // an ad's own button lies inside the ad
                var (amin, amax) = Bounds(a);
                var (bmin, bmax) = Bounds(b);
                // Shared width and height, negative when there is a gap. Spans 0 to 2 and 1.5 to 3
                // give 2 − 1.5 = 0.5; spans 0 to 2 and 3 to 4 give 2 − 3 = −1. Both must be
                // positive, as boxes side by side share a height but no area.
                float dx = MathF.Min(amax.X, bmax.X) - MathF.Max(amin.X, bmin.X), dy = MathF.Min(amax.Y, bmax.Y) - MathF.Max(amin.Y, bmin.Y);
                // The small tolerance lets edges that merely touch pass despite float rounding.
                // The message converts to canvas units, in which the layout is measured.
                if (dx > 0.001f && dy > 0.001f) found.Add($"{screen}: {Name(a)} and {Name(b)} overlap by {dx * Canvas.UnitsPerWorldUnit:0} × {dy * Canvas.UnitsPerWorldUnit:0}");
            }
        return found;
    }

    static string Name(GameObject go) => go.transform.parent is { } p ? p.gameObject.name + "/" + go.name : go.name;

    /// <summary>
    /// Saved progress that must be handed over before the game starts. With hintCount at 0, the tap
    /// on Hint in the long walk below leads to the shop.
    /// </summary>
    static Preferences Record(int normal = 30)
    {
        var p = new Preferences();
        p.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":{normal},\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":0,\"coinCount\":0}}");
        p.SetInt(GameManager.FirstKey, 1);
        return p;
    }



    // found by playing: My levels' Delete pill touched its row's rounded edge
    [Fact]
    public void My_levels_and_play_a_code_keep_their_buttons_apart_and_inside_each_row()
    {
        Preferences p = Record();
        var level = new LevelModule { goal_line = new() { new() { 0, 2 }, new() { 2, 12 } }, init_line = new() { new() { 0, 12 } } };
        string code = ShareCode.Encode(GameMode.Normal, level);
        p.SetString(MyLevels.Key, MyLevels.Write(new[]
        {
            new MyLevel("a1", "A name as long as a name may be, 40 lett", code, 1, 1.0, 3),
            new MyLevel("a2", "Level 2", code, -1, 0, 0),
        }));
        Flow f = Flow.Start(prefs: p);
        HeadlessHost host = f.host;
        f.Wait(1.5f);
        f.Tap("My levels"); f.Wait(1.5f);
        Assert.Equal(GameState.MyLevels, GameManager.gameState);
        var found = new List<string>(Overlaps(host.World, "my levels"));
        foreach (MyLevelsControl.Row row in MyLevelsControl.instance!.rows.Where(r => r.root.activeSelf))
        {
            var (rmin, rmax) = Bounds(row.root);
            foreach (GameObject go in host.World.Objects.Where(o => o.activeInHierarchy && o.GetComponent<Button>() != null && Within(o, row.root)))
            {
                var (bmin, bmax) = Bounds(go);
                // The smallest of the four margins between button and row, negative if the button
                // sticks out. Margins of 20, 40, 12 and 30 units give 12, which is under 16 and is
                // reported.
                float inside = MathF.Min(MathF.Min(bmin.X - rmin.X, rmax.X - bmax.X), MathF.Min(bmin.Y - rmin.Y, rmax.Y - bmax.Y)) * Canvas.UnitsPerWorldUnit;
                if (inside < 16f) found.Add($"{Name(go)} lies {inside:0} units inside its row's edge");
            }
        }
        f.Tap("Rename"); f.Wait(0.5f);
        found.AddRange(Overlaps(host.World, "my levels, a name being typed"));
        // Two presses, because a name is still being typed: the menu is expected only after the
        // second.
        host.PressKey(Engine.Key.Escape); f.Wait(0.3f);
        host.PressKey(Engine.Key.Escape); f.Wait(1.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        f.Tap("Play a code"); f.Wait(1.5f);
        Assert.Equal(GameState.PlayCode, GameManager.gameState);
        found.AddRange(Overlaps(host.World, "play a code"));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void No_two_press_targets_overlap_on_any_screen_from_the_menu()
    {
        Flow f = Flow.Start(prefs: Record());
        HeadlessHost host = f.host;
        var found = new List<string>();
        f.Wait(1.5f);
        found.AddRange(Overlaps(host.World, "menu"));
        f.Tap("Normal"); f.Wait(2f);
        Assert.Equal(GameState.SelectLevel, GameManager.gameState);
        Assert.True(GameCanvas.instance!.gameObject.FindChild(GameCanvas.MoreGamesName)!.activeSelf); // the icon is there to overlap
        SelectLevelControl select = host.World.Objects.Select(o => o.GetComponent<SelectLevelControl>()).First(c => c != null)!;
        for (int page = 1; page <= select.maxPage; page++)
        {
            found.AddRange(Overlaps(host.World, $"level select page {page}"));
            host.TapNamed("NextPage"); f.Wait(1f);
        }
        // Level 2 is on the first page, so the walk must go back before tapping it; with 3 pages
        // that takes 2 taps.
        for (int page = select.maxPage; page > 1; page--) { host.TapNamed("PrevPage"); f.Wait(1f); }
        f.Tap("2"); f.Wait(3.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        found.AddRange(Overlaps(host.World, "play"));
        host.TapNamed("PauseButton"); f.Wait(1f);
        found.AddRange(Overlaps(host.World, "pause"));
        // Leaves the pause, since Hint has to be tapped in play.
        host.PressKey(Engine.Key.Escape); f.Wait(1.5f);
        host.TapNamed("Hint"); f.Wait(1f);
        Assert.Equal(GameState.Shopping, GameManager.gameState);
        found.AddRange(Overlaps(host.World, "shop"));
        host.TapNamed("WatchVideo"); f.Wait(1f);
        found.AddRange(Overlaps(host.World, "no video"));
        // One Escape for the missing-video notice and one for the shop under it; the state check
        // then proves play goes on, which Solve needs.
        host.PressKey(Engine.Key.Escape); f.Wait(1f);
        host.PressKey(Engine.Key.Escape); f.Wait(1.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        // Solving comes last because the win ends the level the earlier steps were played in.
        f.Solve();
        f.Wait(1f);
        found.AddRange(Overlaps(host.World, "win"));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Starts straight in a level, so no menu or level select has run that could have put the icon
    /// away beforehand.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 1)] // the tutorial's text lies where the more-games icon would
    [InlineData(GameMode.Normal, 2)]
    [InlineData(GameMode.Double, 1)]
    public void A_level_opened_from_the_command_line_shows_no_more_games_icon_in_play(GameMode mode, int level)
    {
        var (host, _) = GameFixture.Start(prefs: Record(), mode: mode, level: level);
        host.StepSeconds(4f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.False(GameCanvas.instance!.gameObject.FindChild(GameCanvas.MoreGamesName)!.activeSelf);
        List<string> found = Overlaps(host.World, "play");
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Holds on to one icon object across menu, popup and menu, so the game has to switch that same
    /// object off and on, not build another.
    /// </summary>
    [Fact]
    public void The_statistics_popup_puts_the_more_games_icon_away_and_the_menu_brings_it_back()
    {
        Flow f = Flow.Start(prefs: Record());
        f.Wait(1.5f);
        GameObject icon = GameCanvas.instance!.gameObject.FindChild(GameCanvas.MoreGamesName)!;
        Assert.True(icon.activeSelf);
        f.Tap("Statistics"); f.Wait(1f);
        Assert.Equal(GameState.Statistics, GameManager.gameState);
        Assert.False(icon.activeSelf); // it lay live over the popup's dim layer
        f.host.PressKey(Key.Escape); f.Wait(1.5f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.True(icon.activeSelf);
    }
}
