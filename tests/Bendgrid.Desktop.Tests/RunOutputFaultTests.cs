/*
 * Feeds the script parser, the script runner and the real game with extreme input and checks that
 * each refuses it in a short, exact message. Parser tests work in memory on frame numbers near the
 * bound and on lines of millions of characters. The last two start the game with a folder where a
 * file belongs, then check the exit code, the messages and what is left in the temporary folder.
 */
namespace Bendgrid.Desktop.Tests;

/// <summary>Script lines and run outputs that used to overflow, echo megabytes, report success or leave files behind.</summary>
public sealed class RunOutputFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-outputs-" + Guid.NewGuid().ToString("N"));

    public RunOutputFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A "+" counts from the last frame used so far. A click takes two frames, so after "10 click 1
    /// 1" the next line counts from 11, as the first message says.
    /// </summary>
    public static TheoryData<string, string> FarFrames => new()
    {
        // a script, the error it gives
        { "10 click 1 1\n+2147483600 click 1 1", "line 2: frame +2147483600 after frame 11 is past the last frame a script may use (216000)." },
        { "+2147483647 quit", "line 1: frame +2147483647 after frame 0 is past the last frame a script may use (216000)." },
        { "216000 pause\n+1 quit", "line 2: frame +1 after frame 216000 is past the last frame a script may use (216000)." },
        { "2147483647 quit", "line 1: frame 2147483647 is past the last frame a script may use (216000)." },
    };

    [Theory, MemberData(nameof(FarFrames))]
    public void A_frame_past_the_bound_is_refused_even_where_adding_it_would_wrap_round(string script, string error)
    {
        List<ScriptCommand> cmds = InputScript.Parse(script, out List<string> errors);
        Assert.Contains(error, errors);
        // The commands returned beside the errors must be in range as well, so a refused line
        // leaves no command with a wild frame.
        Assert.All(cmds, c => Assert.InRange(c.frame, 0, InputScript.MaxFrame));
    }

    [Fact]
    public void The_last_frame_itself_is_still_a_frame_a_script_may_use()
    {
        List<ScriptCommand> cmds = InputScript.Parse("215990 pause\n+10 quit", out List<string> errors);
        Assert.Empty(errors);
        // The bound is inclusive: 215990 + 10 is exactly 216000.
        Assert.Equal(216_000, cmds[^1].frame);
    }

    public static TheoryData<string> HugeLines => new()
    {
        "3 " + new string('j', 50_000_000),
        "3 " + new string('c', 5_000_000) + " 1",
    };

    [Theory, MemberData(nameof(HugeLines))]
    public void A_huge_script_line_is_quoted_only_as_a_short_excerpt(string line)
    {
        InputScript.Parse(line, out List<string> errors);
        string e = Assert.Single(errors);
        Assert.InRange(e.Length, 1, 200);
        // The message gives the length of the word alone. The 2 taken off is the leading "3 ", and
        // a further 2 go for a trailing " 1": 5,000,004 - 2 - 2 = 5,000,000.
        Assert.Contains($"({line.Length - 2 - (line.EndsWith(" 1", StringComparison.Ordinal) ? 2 : 0)} characters)", e);
    }

    [Fact]
    public void A_huge_tap_text_that_is_not_shown_is_named_by_an_excerpt()
    {
        string text = new('n', 1_000_000);
        var runner = new ScriptRunner(InputScript.Parse("1 tap-text " + text, out _));
        var world = new Engine.World();
        // The command is due on frame 1 and the world is empty, so its text is not found; the loop
        // stops at the first failure.
        for (int frame = 1; frame <= 3 && runner.Failure == null; frame++) runner.RunDue(frame, world, new System.Numerics.Vector2(540, 960), new NoHost());
        Assert.StartsWith("line 1: tap-text " + new string('n', 60) + "… (1000000 characters): nothing shown", runner.Failure);
    }

    /// <summary>
    /// A host that reports a constant Menu state, takes no keys and ignores shots and quits.
    /// </summary>
    sealed class NoHost : IScriptHost
    {
        public string? GameState => "Menu";
        public void Shot(string file) { }
        public bool Key(string name) => false;
        public void Quit() { }
        public IReadOnlyList<string> TextOverflows() => Array.Empty<string>();
    }

    [Fact]
    public void A_state_file_that_cannot_be_written_fails_the_run_with_exit_4()
    {
        // A folder in the file's place makes the write fail for any user, root included, which
        // file permissions would not do.
        string folder = Path.Combine(dir, "a-folder");
        Directory.CreateDirectory(folder);
        var r = GameProcess.Run(dir, "--ads", "none", "--frames", "3", "--state", folder);
        Assert.Equal(4, r.ExitCode);
        Assert.Contains($"Could not write the state file {folder}", r.StdErr);
        Assert.Contains(Directory.GetFiles(Path.Combine(dir, "logs")), f => File.ReadAllText(f).Contains("Could not write the state file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_window_state_that_is_a_folder_leaves_no_temporary_file_behind()
    {
        Directory.CreateDirectory(Path.Combine(dir, "window.json"));
        // The second run starts in the folder as the first one left it, so a temporary file from
        // either run would be found below.
        for (int run = 0; run < 2; run++)
        {
            var r = GameProcess.Run(dir, "--demo", "--frames", "3");
            Assert.Equal(0, r.ExitCode);
        }
        Assert.Empty(Directory.GetFiles(dir, "window.json.tmp-*"));
        Assert.True(Directory.Exists(Path.Combine(dir, "window.json")));
    }
}
