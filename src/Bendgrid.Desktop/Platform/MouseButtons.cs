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
/// found in the library's symbol table (<see cref="WindowLibrary"/>); where it cannot be (another build),
/// <see cref="Installed"/> stays false and the host compares the state once a frame as before.
/// </summary>
internal static unsafe partial class MouseButtons
{
    const int LeftButton = 0, Press = 1;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;
    static readonly List<MouseEdge> edges = new();

    public static bool Installed { get; private set; }

    /// <summary>Looks for the window library's functions on a worker meanwhile.</summary>
    public static void Prepare() => WindowLibrary.Prepare();

    /// <summary>Sets the callback on the open window; says why when it cannot (a warning: clicks can be lost).</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        if (Why() is string why)
        {
            Log.Warning("Mouse clicks are read once a frame (" + why + "); a click shorter than a frame can be missed.");
            return;
        }
        WindowLibrary.Functions f = WindowLibrary.Get();
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)f.setMouseButtonCallback;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        chained = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set((nint)Raylib.GetWindowHandle(), (nint)ours);
        Installed = true;
    }

    /// <summary>
    /// Why the callback cannot be set, or null. That raylib's window handle is the window library's window
    /// is raylib's undocumented detail: it is taken only when the window library's current context, which
    /// raylib made current on opening, is that very window.
    /// </summary>
    static string? Why()
    {
        WindowLibrary.Functions f = WindowLibrary.Get();
        if (f.setMouseButtonCallback == 0 || f.currentContext == 0) return f.missing ?? "the window library's functions are not known";
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        return WindowLibrary.CurrentContext() == window ? null : "raylib's window handle is not the window library's current window";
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
}
