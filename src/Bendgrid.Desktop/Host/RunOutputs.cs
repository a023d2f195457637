using System.Runtime.InteropServices;
using Bendgrid.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Bendgrid.Desktop;

/// <summary>
/// What a run leaves for its caller: screenshots, the state file and the exit status. An output that
/// cannot be written ends the run with a message and <see cref="ExitCodes.OutputFailed"/>, never a stack trace.
/// </summary>
internal sealed partial class RunOutputs(Func<World, string> snapshot)
{
    string? failure;

    /// <summary>An output failed: the run should stop.</summary>
    public bool Failed => failure != null;

    /// <summary>A PNG of the frame being drawn (call between BeginDrawing and EndDrawing).</summary>
    public unsafe void Screenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail($"Could not write the screenshot {path}: {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(img, full)) Fail($"Could not write the screenshot {full}.");
        Raylib.UnloadImage(img);
    }

    /// <summary>The game's state as JSON, for scripts; a file that cannot be written fails the run as a screenshot does.</summary>
    public void WriteState(string path, World world)
    {
        try
        {
            using FileStream f = OpenForState(path);
            byte[] text = System.Text.Encoding.UTF8.GetBytes(snapshot(world));
            f.Write(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail($"Could not write the state file {Terminal.Echo(path)}: {e.Message}");
        }
    }

    const int WriteOnly = 0x1, Create = 0x40, Truncate = 0x200, NonBlocking = 0x800, CloseOnExec = 0x80000, NoReader = 6;

    /// <summary>
    /// Opened without waiting: a FIFO that nothing reads would hold the exit for ever, so it is refused, and
    /// a pipe that takes no more refuses the write. A pipe that is read (a script's) takes the state as a file does.
    /// </summary>
    static FileStream OpenForState(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Create, FileAccess.Write);
        int fd = open(path, WriteOnly | Create | Truncate | NonBlocking | CloseOnExec, 420 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == NoReader ? "it is a FIFO that nothing reads" : Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        try { return new FileStream(handle, FileAccess.Write, bufferSize: 0); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);


    /// <summary>The exit status, with its message on standard error.</summary>
    public int ExitCode(string? scriptFailure, string? script)
    {
        if (failure != null) return ExitCodes.OutputFailed; // the log's error line has said it on the terminal
        if (scriptFailure == null) return ExitCodes.Closed;
        Terminal.Err($"Script {Terminal.Echo(script)}: {scriptFailure}");
        return ExitCodes.ScriptFailed;
    }

    void Fail(string message)
    {
        Log.Error(message);
        failure ??= message;
    }
}
