using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>
/// Writes what a desktop needs to list the game: a .desktop entry and its icons in the freedesktop
/// layout under a prefix (~/.local for one user), pointing at the running executable.
/// </summary>
internal static class DesktopFiles
{
    static readonly int[] IconSizes = { 48, 64, 128, 256 };

    public static int Write(string prefix)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            string apps = Path.Combine(prefix, "share", "applications");
            Directory.CreateDirectory(apps);
            string exe = Environment.ProcessPath ?? "bendgrid";
            // a published app runs itself; from a build the runtime runs the game's assembly
            string exec = Path.GetFileNameWithoutExtension(exe) == "dotnet" ? $"\"{exe}\" \"{Path.Combine(AppContext.BaseDirectory, "Bendgrid.dll")}\"" : $"\"{exe}\"";
            File.WriteAllText(Path.Combine(apps, "bendgrid.desktop"), $"""
                [Desktop Entry]
                Type=Application
                Name=Bendgrid
                GenericName=Line puzzle
                Comment=Bend lines until they draw the figure
                Exec={exec}
                Icon=bendgrid
                Terminal=false
                Categories=Game;LogicGame;
                Keywords=puzzle;lines;bend;

                """);
            foreach (int size in IconSizes)
            {
                string dir = Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps");
                Directory.CreateDirectory(dir);
                Image img = WindowIcon.Make(size);
                bool ok = Raylib.ExportImage(img, Path.Combine(dir, "bendgrid.png"));
                Raylib.UnloadImage(img);
                if (!ok) { Terminal.Err($"Could not write the icon in {dir}."); return ExitCodes.OutputFailed; }
            }
            _ = Terminal.Out($"Wrote the desktop entry and {IconSizes.Length} icons under {prefix}.", out _); // written either way
            return ExitCodes.Closed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Terminal.Err($"Could not write the desktop files under {prefix}: {e.Message}");
            return ExitCodes.OutputFailed;
        }
    }
}
