using Bendgrid.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Bendgrid.Desktop;

/// <summary>
/// What a run leaves for its caller: screenshots, the state file and the exit status. An output that
/// cannot be written ends the run with a message and <see cref="ExitCodes.OutputFailed"/>, never a stack trace.
/// </summary>
internal sealed class RunOutputs(Func<World, string> snapshot)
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
        try { File.WriteAllText(path, snapshot(world)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail($"Could not write the state file {path}: {e.Message}");
        }
    }

    /// <summary>The exit status, with its message on standard error.</summary>
    public int ExitCode(string? scriptFailure, string? script)
    {
        if (failure != null) { Console.Error.WriteLine(failure); return ExitCodes.OutputFailed; }
        if (scriptFailure == null) return ExitCodes.Closed;
        Console.Error.WriteLine($"Script {script}: {scriptFailure}");
        return ExitCodes.ScriptFailed;
    }

    void Fail(string message)
    {
        Log.Error(message);
        failure ??= message;
    }
}
