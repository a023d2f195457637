using System.Runtime.InteropServices;

namespace Bendgrid.Desktop;

/// <summary>
/// ALSA prints a screenful of errors to the terminal when a machine has no sound card; the game says
/// it in one line of its own instead. Installs a handler that drops ALSA's messages; a system without
/// ALSA has nothing to quiet.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the arguments after the format are ignored, which the C calling convention allows.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }
}
