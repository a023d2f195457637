/*
 * Starts the real executable under hostile conditions and checks that it ends by itself with a
 * definite exit code and a readable message. In these cases 2 means a bad option or script, 1 a
 * display that cannot be used, and 4 output that could not be written. Most tests go through
 * GameProcess; those that need redirected outputs use Shell, and those that need a misbehaving X
 * server start one with OwnDisplay.
 */
using System.Diagnostics;

namespace Bendgrid.Desktop.Tests;

/// <summary>Displays, standard outputs, state files and option values that used to hang, crash or abort the executable.</summary>
public sealed class StartExitFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-start-" + Guid.NewGuid().ToString("N"));

    public StartExitFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Far above the 80 characters that are echoed, yet below the 128 KiB that Linux allows for a
    /// single argument, so the process can still be started.
    /// </summary>
    static string Long(char c) => new(c, 100_000);

    public static TheoryData<string[], string> Echoed => new()
    {
        // arguments, what standard error says
        { new[] { "--bogus\u001b[31mred\u0007" }, "Unknown option '--bogus\\u001B[31mred\\u0007'. Try --help." },
        { new[] { "--level", "\u001b]0;title\u0007" }, "--level needs MODE:N with MODE Normal, Copy or Double, not '\\u001B]0;title\\u0007'." },
        { new[] { "--level", Long('x') }, $"--level needs MODE:N with MODE Normal, Copy or Double, not '{new string('x', 80)}… (100000 characters)'." },
        { new[] { "--frames", Long('9') }, $"--frames needs a positive whole number, not '{new string('9', 80)}… (100000 characters)'." },
        { new[] { Long('-') }, $"Unknown option '{new string('-', 80)}… (100000 characters)'. Try --help." },
    };

    [Theory, MemberData(nameof(Echoed))]
    public void An_option_value_is_echoed_short_and_with_its_escapes_written_out(string[] args, string said)
    {
        var r = GameProcess.Run(Path.Combine(dir, "data"), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal(said, r.StdErr.Trim());
    }

    [Fact]
    public void A_display_name_with_escapes_is_written_out()
    {
        var r = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = ":987\u001b[2J", ["WAYLAND_DISPLAY"] = null }, Path.Combine(dir, "data"), true, "--frames", "2");
        Assert.Equal(1, r.ExitCode);
        Assert.Equal("no display: cannot open the X display ':987\\u001B[2J'", r.StdErr.Trim());
    }

    [Fact]
    public void A_script_line_with_escapes_is_written_out()
    {
        string script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "1 jump\u001b[31m\n");
        var r = GameProcess.Run(Path.Combine(dir, "data"), "--script", script);
        Assert.Equal(2, r.ExitCode);
        // The raw ESC must be gone as well as its written form present; either check alone would
        // miss a message that held both or neither.
        Assert.DoesNotContain('\u001b', r.StdErr);
        Assert.Contains("\\u001B[31m", r.StdErr);
    }

    [Fact]
    public void An_authority_file_that_is_a_device_is_named_and_the_game_stops()
    {
        // /dev/zero never reaches an end, so reading it whole would never finish; the file's kind
        // has to be checked first.
        var r = GameProcess.RunWith(new Dictionary<string, string?> { ["XAUTHORITY"] = "/dev/zero" }, Path.Combine(dir, "data"), true, "--frames", "2");
        Assert.Equal(1, r.ExitCode);
        Assert.EndsWith("XAUTHORITY names '/dev/zero', and it is not a regular file (a device, a FIFO or a socket)", r.StdErr.Trim());
    }

    [Theory]
    [InlineData("--help", "The help could not be written to standard output: ")]
    [InlineData("--version", "The version could not be written to standard output: ")]
    public void Help_and_version_into_a_full_device_fail_with_a_line_not_an_abort(string flag, string said)
    {
        // Bash takes the first argument after the command text as $0, so the path needs no quoting
        // of its own. Writes to /dev/full fail as on a full disk, and exec puts dotnet in the
        // place of bash, so the exit code is the game's.
        var r = Shell($"exec dotnet \"$0\" {flag} >/dev/full", Path.Combine(AppContext.BaseDirectory, "Bendgrid.dll"));
        Assert.Equal(4, r.code);
        Assert.StartsWith(said, r.err);
        // This is how a line of a .NET stack trace begins.
        Assert.DoesNotContain("   at ", r.err);
    }

    [Fact]
    public void A_bad_option_with_both_outputs_full_exits_2()
    {
        // The order of the redirections matters: standard output goes to /dev/full first, then
        // standard error follows it there. No message can be read, which leaves the exit code as
        // the only evidence.
        var r = Shell("exec dotnet \"$0\" --bogus >/dev/full 2>&1", Path.Combine(AppContext.BaseDirectory, "Bendgrid.dll"));
        Assert.Equal(2, r.code);
    }

    static (int code, string err) Shell(string command, string arg)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-c", command, arg }) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Read before waiting, since a child that fills the pipe would block and never exit.
        string err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        return (p.ExitCode, err);
    }

    [Fact]
    public void A_state_file_that_is_a_fifo_nothing_reads_fails_the_run_with_exit_4_and_says_so_once()
    {
        string fifo = Path.Combine(dir, "fifo");
        Assert.Equal(0, Process.Start("mkfifo", fifo)!.WaitForExitAndCode());
        // Opening a FIFO for writing normally blocks until a reader opens it, and here none does,
        // so the game must notice this rather than wait.
        var r = GameProcess.Run(Path.Combine(dir, "data"), "--ads", "none", "--frames", "3", "--state", fifo);
        Assert.Equal(4, r.ExitCode);
        // Single also fails on a second matching line, which is what checks that the error is
        // reported once.
        string line = Assert.Single(r.StdErr.Split('\n'), l => l.Contains("state file", StringComparison.Ordinal));
        Assert.Equal($"[error] Could not write the state file {fifo}: it is a FIFO that nothing reads", line.Trim());
    }

    [XvfbFact]
    public void A_display_that_accepts_the_connection_and_never_answers_is_named_and_the_game_stops()
    {
        using Process xvfb = OwnDisplay(out string display);
        try
        {
            // A stopped server still has its listening socket, so the kernel completes the
            // connection while nothing ever replies.
            _ = Process.Start("kill", $"-STOP {xvfb.Id}")!.WaitForExitAndCode();
            var r = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, Path.Combine(dir, "data"), true, "--frames", "2");
            Assert.Equal(1, r.ExitCode);
            Assert.Equal($"no display: the X display '{display}' accepted the connection but did not answer within 10 s", r.StdErr.Trim());
        }
        finally
        {
            _ = Process.Start("kill", $"-CONT {xvfb.Id}")!.WaitForExitAndCode();
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    [XvfbFact]
    public void A_display_that_goes_away_after_the_check_ends_the_game_with_exit_1_not_a_crash()
    {
        // this server ends when its last client leaves: the check's connection
        using Process xvfb = OwnDisplay(out string display, "-terminate");
        try
        {
            var r = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, Path.Combine(dir, "data"), true, "--frames", "2");
            Assert.True(r.ExitCode == 1, $"exit code {r.ExitCode}: {r.StdErr}");
            Assert.Contains($"no display: cannot open the X display '{display}'", r.StdErr);
        }
        finally
        {
            // With -terminate the server has normally ended by itself; it is still running if the
            // game never connected.
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    /// <summary>An X server of this test's own, on the display number it picks.</summary>
    static Process OwnDisplay(out string display, params string[] extra)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number and writes it to standard
        // output, so tests need not agree on a fixed one.
        foreach (string a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24" }.Concat(extra)) psi.ArgumentList.Add(a);
        Process xvfb = Process.Start(psi)!;
        // Drained in the background so that the server cannot block on a full error pipe.
        _ = xvfb.StandardError.ReadToEndAsync();
        Task<string?> number = xvfb.StandardOutput.ReadLineAsync();
        // The line is null if the server exits without writing a number, so that case fails here
        // as well as a wait of over 20 s.
        Assert.True(number.Wait(TimeSpan.FromSeconds(20)) && !string.IsNullOrWhiteSpace(number.Result), "Xvfb did not start");
        // A reported 99 becomes ":99". The caller owns the returned process and has to end it.
        display = ":" + number.Result!.Trim();
        return xvfb;
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Disposes the process once the code is read, so it suits short helpers such as kill and
    /// mkfifo that are not used again.
    /// </summary>
    public static int WaitForExitAndCode(this Process p)
    {
        using (p)
        {
            p.WaitForExit();
            return p.ExitCode;
        }
    }
}
