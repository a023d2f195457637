using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>One press or release of the left mouse button, where the pointer was when it happened (window pixels).</summary>
public readonly record struct MouseEdge(bool down, Vector2 window);

/// <summary>
/// Every left-button press and release as it happens. Raylib keeps only the button's state, compared
/// once a frame, so a click shorter than a frame (a touchpad tap, a remote desktop's click) leaves no
/// trace and two clicks in a frame read as none. Its key presses are queued; its mouse buttons are not.
/// So the window library's own button callback is set here, in front of raylib's, which it then calls:
/// raylib sees exactly what it saw before. That function is not exported by the raylib library, so it is
/// found in the library's symbol table; where it cannot be (another build), <see cref="Installed"/> stays
/// false and the host compares the state once a frame as before.
/// </summary>
internal static unsafe partial class MouseButtons
{
    const int LeftButton = 0, Press = 1;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;
    static readonly List<MouseEdge> edges = new();

    public static bool Installed { get; private set; }

    static Task<(nint setter, string? why)>? lookup;

    /// <summary>Finds the window library's setter on a worker, so the start does not wait for the symbol table (some milliseconds).</summary>
    public static void Prepare()
    {
        if (lookup == null && OperatingSystem.IsLinux()) lookup = Task.Run(FindSetter);
    }

    /// <summary>Sets the callback on the open window; logs why when it cannot.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        Prepare();
        var (setter, why) = lookup!.GetAwaiter().GetResult();
        nint window = (nint)Raylib.GetWindowHandle();
        if (why == null && window == 0) why = "no window";
        if (why != null)
        {
            Log.Info("Mouse clicks are read once a frame (" + why + "); a click shorter than a frame can be missed.");
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        chained = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)ours);
        Installed = true;
    }

    static (nint, string?) FindSetter()
    {
        try
        {
            nint lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint known = NativeLibrary.GetExport(lib, "GetWindowHandle");
            if (dladdr(known, out DlInfo info) == 0 || info.fname == 0) return (0, "the raylib library's file is not known");
            string path = Marshal.PtrToStringUTF8(info.fname)!;
            Dictionary<string, ulong> symbols = ElfSymbols.Find(path, "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (!symbols.TryGetValue("GetWindowHandle", out ulong knownAt) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setAt))
                return (0, "the window library's button callback is not in " + Path.GetFileName(path));
            return (known - (nint)knownAt + (nint)setAt, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib's position is that of the last motion event, which came before this button event
        if (button == LeftButton) edges.Add(new MouseEdge(action == Press, Raylib.GetMousePosition()));
        if (chained != null) chained(window, button, action, mods);
    }

    /// <summary>The edges since the last call, oldest first; the list is reused.</summary>
    public static List<MouseEdge> Take(List<MouseEdge> into)
    {
        into.Clear();
        into.AddRange(edges);
        edges.Clear();
        return into;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint fname, fbase, sname, saddr;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int dladdr(nint address, out DlInfo info);
}
