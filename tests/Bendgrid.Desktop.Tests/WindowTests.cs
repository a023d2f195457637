/*
 * Runs the game and its demo as separate processes through GameProcess.Run and judges them from
 * outside, by exit code, error output, screenshots and the state, log and preference files they
 * leave. WindowTestBase gives each test case a fresh folder, which serves the run as its data
 * folder and also holds scripts and screenshots. A test writes what the run must find, runs it,
 * checks the exit code and then reads the files. Pixel positions are for the 540 by 960 window a
 * run opens by default, unless the test passes --window. The last class calls the command line
 * parser directly, with no process.
 */
using Raylib_cs;

namespace Bendgrid.Desktop.Tests;

/// <summary>The game and the demo in a real window; split in classes so that they run side by side.</summary>
public abstract class WindowTestBase : IDisposable
{
    /// <summary>
    /// xUnit builds a new object for each test case, theory rows included, so the random name gives
    /// every case a folder of its own. Classes running side by side therefore never read each
    /// other's preferences, scripts or screenshots.
    /// </summary>
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-window-" + Guid.NewGuid().ToString("N"));

    protected WindowTestBase() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The name is fixed, so a second call in the same test overwrites the first script. That is
    /// fine as long as the run using the first one has ended.
    /// </summary>
    protected string Script(string text)
    {
        string path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Coordinates are image pixels counted from the top left. The file is decoded anew on each
    /// call, and the image is raylib's unmanaged memory, so it is released in the finally even when
    /// the read throws.
    /// </summary>
    protected static Color Pixel(string png, int x, int y)
    {
        Image img = Raylib.LoadImage(png);
        try { return Raylib.GetImageColor(img, x, y); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Counts over a half-open box: x0 and y0 are inside, x1 and y1 are not. The image is loaded
    /// once for the whole box, where calling Pixel in a loop would decode the file for each
    /// position.
    /// </summary>
    protected static int CountPixels(string png, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        Image img = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (match(Raylib.GetImageColor(img, x, y))) n++;
            return n;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance, and ignores alpha. With
    /// the default of 12, a red of 100 accepts 88 to 112.
    /// </summary>
    protected static void Near(Color expected, Color actual, int tolerance = 12)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");
    }
}

public sealed class WindowTests : WindowTestBase
{
    /// <summary>
    /// Compares lines with one another instead of with a fixed colour, so a new palette does not
    /// break it. A line that was not drawn would show what lies behind it and differ from the
    /// bottom one.
    /// </summary>
    [Fact]
    public void Every_starting_line_is_drawn_in_its_colour_the_first_one_too()
    {
        // the first strip of the frame once went through raylib's own line call, which the shape shader drew invisible
        string shot = Path.Combine(dir, "lines.png");
        var r = GameProcess.Run(dir, "--level", "Normal:2", "--ads", "none", "--fixed-step", "--frames", "240", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Color bottom = Pixel(shot, 270, 690); // the middle of 16-18, drawn last
        Near(bottom, Pixel(shot, 270, 498));  // the middle of 6-8, drawn first
        // Points 6 and 16 lie at heights 498 and 690, so the middle of the line between them is at
        // (498 + 690) / 2 = 594.
        Near(bottom, Pixel(shot, 174, 594));  // the middle of 16-6
    }

    public static TheoryData<bool, int, int> DashSettings => new()
    {
        // the switch as kept, and the share (percent) of card-white samples along the second family's line: at least, at most
        { false, 0, 5 },
        { true, 25, 60 },
    };

    [Theory, MemberData(nameof(DashSettings))]
    public void The_second_family_is_dashed_only_when_the_player_asked(bool dashed, int minWhite, int maxWhite)
    {
        // Written before the run, because the game has to find the setting when it starts. The
        // undashed row writes no file at all, so it also checks that the switch is off by default.
        if (dashed) File.WriteAllText(Path.Combine(dir, "preferences.json"), "{\"strings\":{},\"ints\":{\"DashedSecondFamily\":1}}");
        string shot = Path.Combine(dir, "dashes.png");
        var r = GameProcess.Run(dir, "--play", TwoFamilies, "--ads", "none", "--fixed-step", "--frames", "240", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        // the second family's first leg runs from its end dot at (78, 792) to the middle point at (270, 598)
        Image img = Raylib.LoadImage(shot);
        try
        {
            int white = 0, samples = 0;
            // Walks the leg from 15 to 85 percent of its length, which keeps the samples off the
            // end dot and the middle point. The step of 0.01 gives about 70 samples, the first
            // near (107, 763).
            for (float t = 0.15f; t <= 0.85f; t += 0.01f, samples++)
            {
                Color c = Raylib.GetImageColor(img, (int)MathF.Round(78 + 192 * t), (int)MathF.Round(792 - 194 * t));
                if (c.R > 235 && c.G > 235 && c.B > 235) white++;
            }
            // Integer division rounds down and both bounds are inclusive: with 70 samples, 4 white
            // ones give 5 and still pass as undashed, while a dashed line needs at least 18, which
            // gives 25.
            int percent = white * 100 / samples;
            Assert.InRange(percent, minWhite, maxWhite);
        }
        finally { Raylib.UnloadImage(img); }
    }

    // a Double level by its code: 5-9 and, of the second family, 12-20 and 12-24 (once Double 72)
    const string TwoFamilies = "BG1-5VLBKVGJ4FSLNRKVTD97QCYA";

    /// <summary>
    /// Escape pressed in a level opens the pause popup. The script waits for that state and then a
    /// little longer before the shot, so the popup is not caught while it is still opening.
    /// </summary>
    [Fact]
    public void A_pill_is_even_across_its_middle_wherever_it_lands()
    {
        // a pill's zero-length sides once gave the fan a light sliver through its middle, on fractional positions
        string shot = Path.Combine(dir, "pause.png");
        var r = GameProcess.Run(dir, "--play", TwoFamilies, "--ads", "none", "--fixed-step", "--script", Script("+90 key escape\n+0 wait-state Pause\n+40 shot " + shot + "\n+1 quit\n"));
        Assert.Equal(0, r.ExitCode);
        // the music switch's green track left of its knob, rows above, at and below the middle
        Color above = Pixel(shot, 368, 352);
        // The tolerance is half the usual one, since a faint sliver could hide within 12. The
        // column stays at 368 and just the row changes, so an even track must give the same colour
        // three times.
        Near(above, Pixel(shot, 368, 362), tolerance: 6);
        Near(above, Pixel(shot, 368, 372), tolerance: 6);
    }

    [Fact]
    public void A_few_frames_exit_cleanly_with_a_png()
    {
        string shot = Path.Combine(dir, "frames.png");
        var r = GameProcess.Run(dir, "--demo", "--frames", "3", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(shot));
        // A PNG file starts with these four bytes, 0x89 and the letters PNG, so an empty file or
        // one in another format fails here.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(shot)[..4]);
    }
}

public sealed class WindowDrawingTests : WindowTestBase
{
    [Fact]
    public void Shape_edges_fade_over_a_pixel_without_multisampling()
    {
        string shot = Path.Combine(dir, "edge.png");
        var r = GameProcess.Run(dir, "--level", "Normal:2", "--fixed-step", "--frames", "120", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        // the white pause disc (radius 31.5 px at 55, 60) over the dark background: a hard edge has no pixel between them
        Near(new Color(255, 255, 255, 255), Pixel(shot, 55, 45));
        // The disc's left edge is at 55 - 31.5 = 23.5, and at the top row of the box, 20 pixels
        // above the centre, the rim has moved to about x 31, so the box holds it in all 40 rows.
        // Reds from 111 to 209 are neither the white disc nor the dark background.
        int between = CountPixels(shot, 18, 40, 34, 80, c => c.R > 110 && c.R < 210);
        Assert.True(between >= 10, $"only {between} partly covered pixels on the disc's left rim");
    }

    [Fact]
    public void Demo_shows_its_lines_text_and_a_clicked_button()
    {
        string shot = Path.Combine(dir, "demo.png");
        // The shot comes 40 frames after the click, so that the button has turned green by then.
        // The --verbose flag is needed for the last check, because information lines reach the
        // error output only with it.
        var r = GameProcess.Run(dir, "--demo", "--fixed-step", "--verbose", "--script", Script($"60 click 540 1500\n100 shot {shot}\n101 quit\n"));
        Assert.Equal(0, r.ExitCode);
        Near(new Color(0xFF, 0x5A, 0x5F, 255), Pixel(shot, 270, 204)); // the coral line at world y 4.6
        Near(new Color(0x34, 0xC7, 0x59, 255), Pixel(shot, 190, 750)); // the button turned green
        Near(new Color(0x2A, 0x1F, 0x6B, 255), Pixel(shot, 10, 930));  // camera background
        // The box is 450 by 80 pixels, 36000 in all. Counting white ones anywhere in it lets the
        // title's glyphs shift a little without failing the test.
        int white = CountPixels(shot, 45, 10, 495, 90, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(white > 400, $"only {white} white text pixels in the title box");
        Assert.Contains("Demo: button clicked", r.StdErr);
    }

    [Fact]
    public void A_sprite_shown_outside_masks_is_hidden_where_a_mask_covers_it()
    {
        string shot = Path.Combine(dir, "outside.png");
        var run = GameProcess.Run(dir, "--demo", "--fixed-step", "--frames", "100", "--screenshot", shot);
        Assert.Equal(0, run.ExitCode);
        var rows = new (string what, int x, int y, Color expected)[]
        {
            ("the band left of the figure", 174, 570, new Color(0x3D, 0x9B, 0xE9, 255)),
            ("the band between the legs", 270, 570, new Color(0x3D, 0x9B, 0xE9, 255)),
            ("the left leg under its mask, where the band keeps out", 222, 570, new Color(0x7B, 0x61, 0xFF, 255)),
        };
        // Mismatches are collected, with the same tolerance of 12 that Near uses, instead of
        // stopping at the first. The failure message then tells which of the three places are
        // wrong together.
        var wrong = new List<string>();
        foreach (var (what, x, y, expected) in rows)
        {
            Color c = Pixel(shot, x, y);
            if (Math.Abs(expected.R - c.R) > 12 || Math.Abs(expected.G - c.G) > 12 || Math.Abs(expected.B - c.B) > 12)
                wrong.Add($"{what} ({x},{y}): expected ({expected.R},{expected.G},{expected.B}), got ({c.R},{c.G},{c.B})");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void A_settled_screen_kept_in_the_layer_cache_gives_way_to_the_next_one()
    {
        string menu = Path.Combine(dir, "menu.png"), select = Path.Combine(dir, "select.png");
        // Both shots come from one run, as the cache lives in the process: the first is taken on
        // the menu, the second after the level select has been opened over it.
        var r = GameProcess.Run(dir, "--fixed-step", "--seed", "1", "--ads", "none", "--script",
            Script($"1 wait-state Menu\n+90 shot {menu}\n+1 tap-text Normal\n+0 wait-state SelectLevel 60\n+60 shot {select}\n+1 quit\n"));
        Assert.Equal(0, r.ExitCode);
        Image a = Raylib.LoadImage(menu), b = Raylib.LoadImage(select);
        try
        {
            // Looks at every fourth pixel both ways, one in 16, and asks that more than a tenth of
            // those differ. At 540 by 960 that is 32400 samples and a limit of 3240. Summed
            // channel differences up to 30 do not count as a change.
            int changed = 0;
            for (int y = 0; y < a.Height; y += 4)
                for (int x = 0; x < a.Width; x += 4)
                {
                    Color p = Raylib.GetImageColor(a, x, y), q = Raylib.GetImageColor(b, x, y);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
                }
            // the menu settled for a second before, so a stale layer would show it unchanged
            Assert.True(changed > a.Width * a.Height / 16 / 10, $"only {changed} sampled pixels changed after opening the level select");
        }
        finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
    }

    /// <summary>
    /// The view keeps a 9 to 16 shape. At 1280 by 720 it is 405 wide and leaves about 437 pixels on
    /// either side, so x 100 is in the margin; at 400 by 960 it is about 711 high and leaves about
    /// 124 above and below, so y 60 is.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, 360)] // wide: the margins left and right
    [InlineData(400, 960, 200, 60)] // tall: the margins above and below (the test display is 1024 high)
    public void The_game_s_background_fills_the_window_around_the_letterboxed_view(int width, int height, int x, int y)
    {
        string shot = Path.Combine(dir, "filled.png");
        var r = GameProcess.Run(dir, "--level", "Normal:2", "--ads", "none", "--fixed-step", "--window", $"{width}x{height}", "--frames", "90", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        // The size is checked first, since the sample point lies in the margin only if the window
        // really opened as asked.
        Image img = Raylib.LoadImage(shot);
        try { Assert.Equal((width, height), (img.Width, img.Height)); }
        finally { Raylib.UnloadImage(img); }
        // The background varies across the window, so the check asks for a blue well above the
        // green instead of one exact colour. A bar of (12, 12, 18) fails both conditions.
        Color margin = Pixel(shot, x, y);
        // the mode's deep indigo to violet, darkened a little; the bars were near-black (12, 12, 18)
        Assert.True(margin.B > 45 && margin.B > margin.G + 15, $"the margin at ({x}, {y}) is {margin}");
    }

    /// <summary>
    /// Each side is raised on its own: 200 becomes 360, while 900 is already large enough and
    /// stays. The note is looked for in the log file, which keeps it without --verbose.
    /// </summary>
    [Fact]
    public void A_window_asked_smaller_than_360_by_640_is_raised_to_it_with_a_note_in_the_log()
    {
        string shot = Path.Combine(dir, "small.png");
        var r = GameProcess.Run(dir, "--demo", "--window", "200x900", "--frames", "3", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Image img = Raylib.LoadImage(shot);
        try { Assert.Equal((360, 900), (img.Width, img.Height)); }
        finally { Raylib.UnloadImage(img); }
        Assert.Contains("The window of 200x900 is raised to 360x900, the smallest it can be.", File.ReadAllText(Path.Combine(dir, "logs", "bendgrid.log")));
    }

    /// <summary>
    /// Unlike a level, the demo leaves plain dark bars. The view is 800 * 9 / 16 = 450 wide and
    /// spans x 275 to 725, so 100 and 900 are in the bars and 290 is just inside the view.
    /// </summary>
    [Fact]
    public void Wide_window_is_letterboxed()
    {
        string shot = Path.Combine(dir, "wide.png");
        var r = GameProcess.Run(dir, "--demo", "--window", "1000x800", "--frames", "5", "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);
        Near(new Color(12, 12, 18, 255), Pixel(shot, 100, 400), 2);
        Near(new Color(12, 12, 18, 255), Pixel(shot, 900, 400), 2);
        Near(new Color(0x2A, 0x1F, 0x6B, 255), Pixel(shot, 290, 790));
    }
}

public sealed class WindowFlowTests : WindowTestBase
{
    /// <summary>
    /// Both rows expect the line in the log file; only the error output depends on the flag. No
    /// script is needed, because --frames ends the run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_information_lines_only_when_asked_the_log_file_keeps_them(bool verbose)
    {
        var args = new List<string> { "--fixed-step", "--frames", "30" };
        if (verbose) args.Add("--verbose");
        var r = GameProcess.Run(dir, args.ToArray());
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(verbose, r.StdErr.Contains("[info] "));
        string log = File.ReadAllText(Path.Combine(dir, "logs", "bendgrid.log"));
        Assert.Contains("[info] Crosspromotion: no promotion server is set", log);
    }

    /// <summary>
    /// The demo reports the double tap through an information line, so without --verbose the error
    /// output would not show it.
    /// </summary>
    [Fact]
    public void Scripted_double_click_reaches_the_game_as_tap_count_two()
    {
        var r = GameProcess.Run(dir, "--demo", "--fixed-step", "--verbose", "--script", Script("10 double-click 300 300\n20 quit\n"));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Demo: double tap", r.StdErr);
    }

    [Fact]
    public void Scripted_menu_to_level_select_writes_the_state_and_a_missing_label_exits_3()
    {
        string state = Path.Combine(dir, "state.json");
        // The state file is parsed after the process has ended. It must name the level select both
        // as the game's state and as the open popup.
        var ok = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--state", state, "--script", Script("+0 wait-state Menu 600\n+30 tap-text Normal\n+0 wait-state SelectLevel 60\n+30 quit\n"));
        Assert.Equal(0, ok.ExitCode);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state)))
        {
            Assert.Equal("SelectLevel", doc.RootElement.GetProperty("state").GetString());
            Assert.Equal("SelectLevel", doc.RootElement.GetProperty("popup").GetString());
            Assert.Equal(25, doc.RootElement.GetProperty("points").GetArrayLength());
        }
        var bad = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--script", Script("+0 wait-state Menu 600\n+30 tap-text Nowhere\n+60 quit\n"));
        Assert.Equal(3, bad.ExitCode);
        Assert.Contains("line 2: tap-text Nowhere", bad.StdErr);
    }

    /// <summary>
    /// The first Escape closes the level select, and the script waits until the menu is back. The
    /// second is pressed on the menu itself, and the state left at the end must still be Menu.
    /// </summary>
    [Fact]
    public void Escape_backs_out_of_the_level_select_and_never_quits()
    {
        string state = Path.Combine(dir, "state.json");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--state", state, "--script", Script("+0 wait-state Menu 600\n+30 tap-text Normal\n+0 wait-state SelectLevel\n+40 key Escape\n+0 wait-state Menu\n+10 key Escape\n+30 quit\n"));
        Assert.Equal(0, r.ExitCode);
        // A plain text search, so it relies on the state file being written with a space after the
        // colon.
        Assert.Contains("\"state\": \"Menu\"", File.ReadAllText(state));
    }

    /// <summary>
    /// The folder is new and holds no preferences, so each row is a first start. Tapping the label
    /// 1 in the level select must lead to play whether ads fail or are absent.
    /// </summary>
    [Theory]
    [InlineData("fail")]
    [InlineData("none")]
    public void With_ads_failing_or_unreachable_a_fresh_start_reaches_the_menu_and_a_level(string ads)
    {
        string state = Path.Combine(dir, "state.json");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", ads, "--state", state, "--script",
            Script("+0 wait-state Menu 600\n+60 tap-text Normal\n+0 wait-state SelectLevel\n+40 tap-text 1\n+0 wait-state Playing\n+60 quit\n"));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("\"state\": \"Playing\"", File.ReadAllText(state));
    }

    /// <summary>
    /// The rows cover a missing value as well as a bad one: a lone --ads has nothing after it.
    /// February 30 has the right form but is no day, and 24.12.2026 is a day in the wrong form. The
    /// language 1 matters because .NET's enum parsing takes numbers as well as names.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option")]
    [InlineData("--window 10x", "--window needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--promotion-server ftp://127.0.0.1/", "--promotion-server needs an absolute http or https address, not 'ftp://127.0.0.1/'")]
    [InlineData("--promotion-check", "--promotion-check needs an absolute http or https address, not ''")]
    [InlineData("--ads lots", "--ads needs fill, fail, slow or none")]
    [InlineData("--ads", "--ads needs fill, fail, slow or none")]
    [InlineData("--today 2026-02-30", "--today needs a date as YYYY-MM-DD, not '2026-02-30'")]
    [InlineData("--today 24.12.2026", "--today needs a date as YYYY-MM-DD, not '24.12.2026'")]
    [InlineData("--language Klingon", "--language needs English, Srpski or Deutsch, not 'Klingon'")]
    [InlineData("--language 1", "--language needs English, Srpski or Deutsch, not '1'")]
    [InlineData("--language", "--language needs a language: English, Srpski or Deutsch.")]
    public void Bad_flags_exit_2_with_a_message(string args, string message)
    {
        // Splitting at spaces turns a row into separate arguments, so no value in the rows can
        // itself contain a space.
        var r = GameProcess.Run(dir, args.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.StdErr);
    }
}

/// <summary>
/// Calls the parser in the test process, so it needs neither a window nor the base class's folder.
/// A null error means that parsing succeeded and the result can be used.
/// </summary>
public sealed class LanguageOptionTests
{
    [Theory]
    [InlineData("Deutsch", Game.Language.Deutsch)]
    [InlineData("srpski", Game.Language.Srpski)]
    [InlineData("ENGLISH", Game.Language.English)]
    public void The_language_option_names_a_language_in_any_case(string name, Game.Language language)
    {
        CommandLine? c = CommandLine.Parse(new[] { "--language", name }, out string? error);
        Assert.Null(error);
        Assert.Equal(language, c!.Language);
    }
}
