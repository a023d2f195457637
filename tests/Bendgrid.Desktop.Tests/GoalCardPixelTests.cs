using Raylib_cs;

namespace Bendgrid.Desktop.Tests;

/// <summary>The goal card as the window paints it, after the board was laid out again by Restart and by a hint.</summary>
public sealed class GoalCardPixelTests : WindowTestBase
{
    // inside the small card's white face in the 540×960 window, just round its grid of dots (174…366, 126…318)
    const int Left = 168, Top = 120, Right = 372, Bottom = 324;

    /// <summary>Where the card shows a stroke: a pixel darker than its white face and its light grey dots. Line colours change with each lay-out, so only where counts.</summary>
    static HashSet<(int, int)> Ink(string png)
    {
        Image img = Raylib.LoadImage(png);
        try
        {
            var ink = new HashSet<(int, int)>();
            for (int y = Top; y < Bottom; y++)
                for (int x = Left; x < Right; x++)
                {
                    Color c = Raylib.GetImageColor(img, x, y);
                    if (Math.Min(c.R, Math.Min(c.G, c.B)) < 170) ink.Add((x, y));
                }
            return ink;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void The_goal_card_paints_the_same_figure_after_Restart_and_after_a_hint_on_a_bent_board()
    {
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // Normal level 3: its top line 6-8 bent up through 2, then Restart; bent again, then a hint
        string script = Script($"""
            +0 wait-state Playing
            200 shot {Shot("start")}
            +1 drag 540 996 540 804 12
            +90 shot {Shot("bent")}
            +1 tap Restart
            +150 shot {Shot("restart")}
            +1 drag 540 996 540 804 12
            +90 tap Hint
            +150 shot {Shot("hint")}
            +1 quit
            """);
        var r = GameProcess.Run(dir, "--level", "Normal:3", "--ads", "none", "--fixed-step", "--script", script);
        Assert.True(r.ExitCode == 0, r.StdErr);

        HashSet<(int, int)> start = Ink(Shot("start"));
        Assert.True(start.Count > 1500, $"the goal figure covers {start.Count} pixels"); // six thick lines
        foreach (string after in new[] { "bent", "restart", "hint" })
        {
            HashSet<(int, int)> now = Ink(Shot(after));
            int differ = now.Count(p => !start.Contains(p)) + start.Count(p => !now.Contains(p));
            Assert.True(differ * 20 < start.Count, $"{after}: {differ} of the goal card's {start.Count} stroke pixels differ");
        }
    }
}
