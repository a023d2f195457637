using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// Raylib's warnings and errors go to the game's log (console and log file), so the reason a window
/// cannot open reaches the player even when the native side crashes right after. Its complaints about a
/// missing sound device are dropped (the game says that in one line of its own), and so is its note that
/// an empty clipboard holds no text.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Forward);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Forward(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        if (message.StartsWith("AUDIO:", StringComparison.Ordinal)) return;
        // an empty clipboard read for the state file: nothing is wrong
        if (message.Contains("Failed to convert selection to string", StringComparison.Ordinal)) return;
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
        else Log.Warning("raylib: " + message);
    }
}
