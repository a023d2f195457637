using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// Functions of the window library built into the raylib library that raylib does not export: found in the
/// library's symbol table, at their offsets from an exported function of raylib's. A build whose symbols
/// are stripped has none of them, and each user falls back to what raylib alone does.
/// </summary>
internal static unsafe partial class WindowLibrary
{
    /// <summary>The names the game looks for; scripts/package.sh keeps these in the library it ships.</summary>
    public static readonly string[] Needed = { "glfwInit", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
    const string Anchor = "GetWindowHandle";

    public readonly record struct Functions(nint init, nint currentContext, nint setMouseButtonCallback, string? missing);

    static Task<Functions>? lookup;

    /// <summary>Starts the lookup on a worker, so the start does not wait for the symbol table (some milliseconds).</summary>
    public static void Prepare()
    {
        if (lookup == null && OperatingSystem.IsLinux()) lookup = Task.Run(Find);
    }

    /// <summary>The functions found, or none with why (<see cref="Functions.missing"/>).</summary>
    public static Functions Get()
    {
        if (!OperatingSystem.IsLinux()) return new Functions(0, 0, 0, "not Linux");
        Prepare();
        return lookup!.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Starts the window library on its own, before raylib does: raylib carries on after a failed start and
    /// crashes in native code (a display that went away since it was checked). False when the start failed;
    /// null when the function is not known here. Raylib's own start then finds the library started.
    /// </summary>
    public static bool? Init()
    {
        Functions f = Get();
        if (f.init == 0) return null;
        return ((delegate* unmanaged[Cdecl]<int>)f.init)() != 0;
    }

    /// <summary>The window whose context is current, as the window library has it; 0 when unknown.</summary>
    public static nint CurrentContext()
    {
        Functions f = Get();
        return f.currentContext == 0 ? 0 : ((delegate* unmanaged[Cdecl]<nint>)f.currentContext)();
    }

    static Functions Find()
    {
        try
        {
            nint lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint known = NativeLibrary.GetExport(lib, Anchor);
            if (dladdr(known, out DlInfo info) == 0 || info.fname == 0) return new Functions(0, 0, 0, "the raylib library's file is not known");
            string path = Marshal.PtrToStringUTF8(info.fname)!;
            Dictionary<string, ulong> symbols = ElfSymbols.Find(path, [Anchor, .. Needed]);
            if (!symbols.TryGetValue(Anchor, out ulong knownAt)) return new Functions(0, 0, 0, "the symbols of " + Path.GetFileName(path) + " are stripped");
            nint At(string name) => symbols.TryGetValue(name, out ulong at) ? known - (nint)knownAt + (nint)at : 0;
            string[] missing = Array.FindAll(Needed, n => !symbols.ContainsKey(n));
            return new Functions(At("glfwInit"), At("glfwGetCurrentContext"), At("glfwSetMouseButtonCallback"),
                missing.Length == 0 ? null : string.Join(", ", missing) + " not in " + Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return new Functions(0, 0, 0, e.Message);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint fname, fbase, sname, saddr;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int dladdr(nint address, out DlInfo info);
}
