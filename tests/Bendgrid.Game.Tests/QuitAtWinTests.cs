using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>
/// A win, then the game closed at its popup: what the next start reads from disk. Nothing more is saved
/// after the popup came up, so whatever the win paid or counted must already be in the files.
/// </summary>
public sealed class QuitAtWinTests : IDisposable
{
    static readonly DateOnly Thursday = new(2026, 12, 24);

    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-quit-at-win-" + Guid.NewGuid().ToString("N"));

    string PrefsFile => Path.Combine(dir, "preferences.json");

    public QuitAtWinTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A record on disk, as a player who reached these levels left it.</summary>
    Preferences SavedOnDisk(int normal, int coins)
    {
        var p = new Preferences(PrefsFile);
        p.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":{normal},\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":3,\"coinCount\":{coins}}}");
        p.SetInt(GameManager.FirstKey, 1);
        p.Flush();
        return new Preferences(PrefsFile);
    }

    /// <summary>The next start of the game, on the files alone; the menu it opens on.</summary>
    Flow StartAgain() => Flow.Start(prefs: new Preferences(PrefsFile), calendar: new FixedCalendar(Thursday));

    public static TheoryData<string, int, int, int, int> Wins => new()
    {
        // case, levels reached before, level won, coins on disk after, levels reached after
        { "the first win of the newest level pays and unlocks the next", 2, 2, 25, 3 },
        { "the level won last, played again, pays nothing", 3, 2, 15, 3 },
        { "an older level played again pays nothing", 5, 2, 15, 5 },
    };

    [Theory, MemberData(nameof(Wins))]
    public void A_win_s_coins_and_unlock_are_on_disk_when_the_game_closes_at_its_popup(string @case, int reached, int level, int coins, int reachedAfter)
    {
        Flow f = Flow.Start(prefs: SavedOnDisk(reached, coins: 15), calendar: new FixedCalendar(Thursday));
        f.Tap("Normal");
        f.Wait(1f);
        f.Tap(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Wait(3.5f);
        Assert.Equal(GameState.Playing, GameManager.gameState);
        f.Solve();
        Assert.True(Flow.Shown(PopupName.Win), @case);

        Flow again = StartAgain();
        Assert.Equal((coins, reachedAfter), (GameManager.dataSave.coinCount, GameManager.dataSave.normalLevelMax));
        GameObject counter = again.host.World.Objects.First(o => o.name == "CoinGroup" && o.activeInHierarchy);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.FindChild("Value")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_daily_s_first_solve_coins_are_on_disk_when_the_game_closes_at_its_popup()
    {
        Flow f = Flow.Start(prefs: SavedOnDisk(1, coins: 5), calendar: new FixedCalendar(Thursday));
        Assert.NotNull(DailyManager.instance!.Puzzle(Thursday));
        f.Tap("Daily");
        f.Wait(3.5f);
        f.Solve();

        StartAgain();
        Assert.Equal(15, GameManager.dataSave.coinCount);
        Assert.True(DailyManager.instance!.record.IsSolved(Thursday));
    }

    public static TheoryData<string, bool, long> Solves => new()
    {
        // what is won, with a hint first, three-star solves on disk after
        { "level", false, 1 },
        { "level", true, 0 },
        { "daily", false, 1 },
        { "daily", true, 0 },
    };

    [Theory, MemberData(nameof(Solves))]
    public void A_three_star_solve_is_counted_on_disk_and_in_the_statistics_popup(string what, bool hinted, long threeStars)
    {
        Flow f = Flow.Start(prefs: SavedOnDisk(3, coins: 0), calendar: new FixedCalendar(Thursday));
        if (what == "daily")
        {
            Assert.NotNull(DailyManager.instance!.Puzzle(Thursday));
            f.Tap("Daily");
        }
        else
        {
            f.Tap("Normal");
            f.Wait(1f);
            f.Tap("2");
        }
        f.Wait(3.5f);
        if (hinted)
        {
            f.host.TapNamed("Hint");
            f.Wait(0.2f);
            GameControl.instance!.RestartLevel(); // the hint is spent: the solve that follows earns two stars at most
            f.Wait(2f);
        }
        f.Solve();

        Flow again = StartAgain();
        Assert.Equal(threeStars, DailyManager.instance!.statistics.threeStarSolves);
        Assert.Equal(hinted ? 1 : 0, DailyManager.instance.statistics.hintsUsed);
        again.Tap("Statistics");
        again.Wait(1f);
        StatisticsPopup popup = again.host.World.Objects.Select(o => o.GetComponent<StatisticsPopup>()).First(p => p != null)!;
        int row = Array.FindIndex(popup.names, n => n.text == "Three-star solves");
        Assert.Equal(threeStars.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.values[row].text);
    }
}
