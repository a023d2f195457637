/*
 * Checks that the static Log keeps its file within a bound and survives places it cannot write to.
 * LogFileTests opens a file in a fresh temporary folder and measures it while writing.
 * LogFaultTests feeds Log a stream that runs full, or puts a device or FIFO where the file
 * belongs. Both classes change the same static Log, so they share a collection that keeps them
 * from running side by side, and both close the log before deleting their folder.
 */
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>The log file stays under its bound whatever is written to it.</summary>
[Collection("log file")]
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The folder is not created here; the test relies on Log.OpenFile to make it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Closed first, because an open file can keep its folder from being deleted on some
        // systems.
        Log.CloseFile();
        Directory.Delete(dir, recursive: true);
    }

    public static TheoryData<int, int> Writes => new()
    {
        // lines written, characters a line
        { 1, 10_000_000 },   // one huge line
        { 400, 5_000 },      // long lines that pass the bound between two of them
        { 30_000, 60 },      // many short lines
    };

    [Theory, MemberData(nameof(Writes))]
    public void The_file_never_passes_its_bound(int lines, int chars)
    {
        Log.WriteToConsole = false;
        Log.OpenFile(dir);
        string text = new('x', chars);
        string file = Path.Combine(dir, "bendgrid.log");
        for (int i = 0; i < lines; i++)
        {
            Log.Info(text);
            // Looking at the size every 97th line catches a bound passed in mid-run without a file
            // query for each of the 30,000 lines.
            if (i % 97 == 0) Assert.InRange(new FileInfo(file).Length, 0, Log.MaxFileBytes);
        }
        Log.CloseFile();
        Assert.InRange(new FileInfo(file).Length, 1, Log.MaxFileBytes);
        // The ".1" file is present only if the log was rolled over, and the same bound holds for
        // it.
        if (File.Exists(file + ".1")) Assert.InRange(new FileInfo(file + ".1").Length, 1, Log.MaxFileBytes);
        if (chars > Log.MaxLineChars) Assert.Contains("more characters)", File.ReadAllText(file));
    }
}

/// <summary>Logging never throws: a full disk or a log that is no regular file loses lines, never the game.</summary>
[Collection("log file")]
public sealed class LogFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-logfault-" + Guid.NewGuid().ToString("N"));

    public LogFaultTests()
    {
        Directory.CreateDirectory(dir);
        Log.WriteToConsole = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A disk that fills up after a few lines.</summary>
    sealed class FullDisk(int roomBytes) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > roomBytes) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > roomBytes) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void A_full_disk_drops_and_counts_the_lines_it_cannot_take()
    {
        Log.OpenStream(new FullDisk(200));
        for (int i = 0; i < 10; i++) Log.Info("a line of about forty characters, number " + i);
        // A line has 42 characters and a line end, so at most four fit into 200 bytes and at least
        // six are dropped. The upper limit of 9 demands that at least one got through.
        Assert.InRange(Log.DroppedLines, 6, 9);
        Log.Error("and an error still returns");
        Log.CloseFile();
    }

    public static TheoryData<string> NotAFile() => OperatingSystem.IsWindows() ? new TheoryData<string>() : new TheoryData<string> { "/dev/full", "/dev/null", "fifo" };

    [Theory, MemberData(nameof(NotAFile))]
    public async Task A_log_that_is_no_regular_file_is_not_opened_and_nothing_blocks(string target)
    {
        string log = Path.Combine(dir, "bendgrid.log");
        // C# has no octal literals, so the mode is parsed from text: octal 644 is 420.
        if (target == "fifo") Assert.Equal(0, mkfifo(log, Convert.ToUInt32("644", 8)));
        else File.CreateSymbolicLink(log, target);
        // Opening a FIFO can block until its other end is opened. The work runs on its own task so
        // that a hang fails the test after 10 seconds instead of stopping the run.
        var run = Task.Run(() =>
        {
            Log.OpenFile(dir);
            for (int i = 0; i < 100; i++) Log.Info("line " + i);
        });
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))));
        // Being first to finish does not mean success; awaiting rethrows whatever the task threw.
        await run;
        Assert.Equal(0, Log.DroppedLines); // not opened: nothing was tried
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
