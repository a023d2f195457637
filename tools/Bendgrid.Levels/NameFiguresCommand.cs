using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// <c>name-figures [CONTENT_DIR]</c>: gives each level file whose goal is a named figure of its mode (turned
/// or mirrored) the key "figure" with the figure's name, so the win popup can say what was drawn. The rest
/// of each file's text is kept byte for byte; a file that names a figure already is left alone.
/// </summary>
internal static class NameFiguresCommand
{
    public static int Run(string[] args)
    {
        Log.WriteToConsole = false;
        string root = Path.Combine(args.Length > 1 ? args[1] : ContentLocation.Directory, "LevelData");
        int named = 0;
        foreach (GameMode mode in Enum.GetValues<GameMode>())
        {
            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, goal) in Figures.Goals(mode)) names.TryAdd(Symmetry.GoalKey(new LevelModule { goal_line = goal }), name);
            string dir = Path.Combine(root, LoadDataControl.FolderOf(mode)["LevelData/".Length..]);
            foreach (string file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                string text = File.ReadAllText(file);
                if (!LoadDataControl.TryParse(text, out LevelModule? m, out _) || m!.figure != null) continue;
                if (!names.TryGetValue(Symmetry.GoalKey(m), out string? found)) continue;
                int end = text.LastIndexOf('}');
                File.WriteAllText(file, text[..end] + ", \"figure\": \"" + Figures.DisplayName(found) + "\"" + text[end..]);
                named++;
                Console.WriteLine($"{mode} {Path.GetFileNameWithoutExtension(file)}: {Figures.DisplayName(found)}");
            }
        }
        Console.WriteLine($"{named} levels named");
        return 0;
    }
}
