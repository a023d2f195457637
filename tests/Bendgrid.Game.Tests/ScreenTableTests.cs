using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>
/// Every row of the screen table, walked on the running game: the screen answers Back, its focus ring opens on
/// a button that spends nothing, and the more-games icon, the HUD counters and the pause button are live only
/// where the row says.
/// </summary>
public class ScreenTableTests
{
    public static TheoryData<GameState> States => new(Enum.GetValues<GameState>());

    [Fact]
    public void There_is_one_row_per_state_in_the_states_order_each_with_its_own_popup()
    {
        GameState[] states = Enum.GetValues<GameState>();
        Assert.Equal(states.Length, ScreenTable.Rows.Length);
        for (int i = 0; i < states.Length; i++) Assert.Equal(states[i], ScreenTable.Rows[i].State);
        Assert.Equal(ScreenTable.Rows.Length, ScreenTable.Rows.Select(r => r.Popup).Distinct().Count());
        Assert.DoesNotContain(ScreenTable.Rows, r => r.Popup == PopupName.Noone);
        Assert.Equal("Statistics", ScreenTable.NameOf(GameState.Statistics));
        Assert.Equal("42", ScreenTable.NameOf((GameState)42)); // a value outside the enum has no row and keeps its number
    }

    [Theory, MemberData(nameof(States))]
    public void Each_screen_answers_back_opens_its_ring_on_a_button_that_spends_nothing_and_hides_what_its_row_says(GameState state) =>
        Assert.Empty(Walk(state));

    [Fact]
    public void The_walk_fails_on_a_row_whose_ring_opens_on_a_button_that_spends()
    {
        int at = (int)GameState.Shopping;
        ScreenRow shop = ScreenTable.Rows[at];
        ScreenTable.Rows[at] = shop with { Ring = static _ => ScreenContext.Button(PopupName.Shop, "BuyByCoin") };
        try
        {
            Assert.Equal(new[] { "Shopping: the ring opens on BuyByCoin, which spends (coins 150 to 50, hints 3 to 4)" }, Walk(GameState.Shopping));
        }
        finally { ScreenTable.Rows[at] = shop; }
    }

    [Fact]
    public void Enter_on_the_dailys_win_popup_clicks_copy_where_the_ring_is_on_it_and_goes_on_from_next()
    {
        var day = new DateOnly(2026, 12, 24);
        Flow f = Flow.Start(prefs: Flow.Saved(), calendar: new FixedCalendar(day));
        Assert.NotNull(DailyManager.instance!.Puzzle(day)); // made on a worker: wait for it
        f.Tap("Daily");
        f.Wait(3.5f);
        f.Solve();
        KeyboardFocus focus = f.host.World.Find("Keyboard")!.GetComponent<KeyboardFocus>()!;
        f.host.PressKey(Key.Up); // the ring opens on Continue
        Assert.Equal("Next", focus.focused!.gameObject.name);
        f.host.PressKey(Key.Up); // and goes up to Copy
        f.host.PressKey(Key.Enter);
        f.Wait(0.2f);
        Assert.StartsWith("Bendgrid daily 2026-12-24 ★★★ 6 bends (best 6) BG1-", f.host.World.Clipboard.GetText(), StringComparison.Ordinal); // the puzzle's code after it
        Assert.Equal(GameState.Win, GameManager.gameState);
        f.host.PressKey(Key.Down);
        f.host.PressKey(Key.Enter);
        f.Wait(1f);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    /// <summary>What is wrong with one row on screen; empty when nothing is.</summary>
    static List<string> Walk(GameState state)
    {
        var problems = new List<string>();
        ScreenRow row = ScreenTable.Of(state)!;
        Flow f = Reach(state);
        HeadlessHost host = f.host;

        GameObject icon = host.World.Find("HudCanvas")!.FindChild(GameCanvas.MoreGamesName)!;
        if (icon.activeSelf != row.MoreGames)
            problems.Add($"{state}: the more-games icon is {(icon.activeSelf ? "live" : "hidden")}, its row says {(row.MoreGames ? "live" : "hidden")}");
        GameCanvas hud = GameCanvas.instance!;
        bool countersOn = Math.Abs(hud.coinGroup!.transform.position.X - hud.startCoinGroupPos.X) < 0.01f
            && Math.Abs(hud.hintGroup!.transform.position.X - hud.startHintGroupPos.X) < 0.01f;
        if (countersOn != row.Hud) problems.Add($"{state}: the counters are {(countersOn ? "on screen" : "out")}, its row says {(row.Hud ? "on screen" : "out")}");
        if (GameManager.PauseButton!.enabled != row.PauseLive) problems.Add($"{state}: the pause button is {(row.PauseLive ? "dead" : "live")}");

        if (row.Ring != null)
        {
            host.PressKey(Key.Up); // the first arrow shows the ring, where the screen opens it
            f.Wait(0.2f);
            KeyboardFocus focus = host.World.Find("Keyboard")!.GetComponent<KeyboardFocus>()!;
            Button? opened = focus.focused;
            if (opened == null || !focus.IsShown) problems.Add($"{state}: the ring does not open");
            else if (opened != row.Ring(new ScreenContext(host.World, focus))) problems.Add($"{state}: the ring opens on {opened.gameObject.name}, not where its row says");
            else
            {
                DataSaveModule save = GameManager.dataSave;
                int coins = save.coinCount, hints = save.hintCount;
                focus.Click();
                f.Wait(1.5f);
                if (save.coinCount < coins || save.hintCount != hints)
                    problems.Add($"{state}: the ring opens on {opened.gameObject.name}, which spends (coins {coins} to {save.coinCount}, hints {hints} to {save.hintCount})");
            }
        }

        f = Reach(state);
        int sounds = ((SilentAudio)f.host.World.Audio).History.Count(p => p.oneShot);
        f.host.PressKey(Key.Escape);
        f.Wait(0.5f);
        if (GameManager.gameState == state && ((SilentAudio)f.host.World.Audio).History.Count(p => p.oneShot) == sounds)
            problems.Add($"{state}: Escape does nothing");
        return problems;
    }

    /// <summary>The screen, reached the way the game comes to it, with a promotion to show so the icon comes wherever its row lets it.</summary>
    static Flow Reach(GameState state)
    {
        Flow f = Flow.Start(prefs: Flow.Saved(normal: 5, coins: 150));
        GameCanvas.isPromotionOn = static () => true;
        GameManager.gameState = GameState.Menu;
        f.Wait(1.5f);
        if (state is GameState.Calendar or GameState.Statistics)
        {
            GameManager.gameState = state;
            f.Wait(1.5f);
        }
        else if (state != GameState.Menu)
        {
            GameManager.gameState = GameState.SelectLevel;
            f.Wait(1.5f);
            if (state != GameState.SelectLevel)
            {
                GameManager.currentLevel = 4;
                GameManager.gameState = GameState.Playing;
                f.Wait(3f);
                if (state == GameState.NoVideo) { GameManager.gameState = GameState.Shopping; f.Wait(1f); }
                if (state != GameState.Playing) { GameManager.gameState = state; f.Wait(1.5f); }
            }
        }
        Assert.Equal(state, GameManager.gameState);
        return f;
    }
}
