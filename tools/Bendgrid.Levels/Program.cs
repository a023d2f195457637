using System.Globalization;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// The level tool: writes levels that <see cref="LevelGenerator"/> makes, checks and solves shipped ones.
/// Usage: generate OUT_DIR MODE COUNT [SEED], check [CONTENT_DIR], solve [CONTENT_DIR] [--csv FILE] [--plot FILE] [--no-daily], content OUT_DIR [SEED [PERCENT]] [--pool FILE], soak FRAMES [SEED], or savekill SAVES [DIR].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try { return Run(args); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a disk or a device that fails mid-way: said in a line, not a trace
            ToolChecks.Problem("levels: " + e.Message);
            return 1;
        }
    }

    static int Run(string[] args)
    {
        if (args.Length >= 1 && args[0] == "check") return Check(args.Length > 1 ? args[1] : null);
        if (args.Length >= 1 && args[0] == "solve") return SolveCommand.Run(args);
        if (args.Length >= 1 && args[0] == "content") return ContentCommand.Run(args);
        if (args.Length >= 1 && args[0] == "soak") return SoakCommand.Run(args);
        if (args.Length >= 1 && args[0] == "daily") return DailyCommand.Run(args);
        if (args.Length >= 1 && args[0] == "daily-repeats") return DailyRepeatsCommand.Run(args);
        if (args.Length >= 1 && args[0] == "name-figures") return NameFiguresCommand.Run(args);
        if (args.Length >= 1 && args[0] == "savekill") return SaveKill.Run(args);
        if (args.Length >= 2 && args[0] == "savekill-child") return SaveKill.Child(args);
        int seed = 7;
        if (args.Length < 4 || args[0] != "generate" || !Enum.TryParse(args[2], out GameMode mode) || !Enum.IsDefined(mode)
            || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1
            || (args.Length > 4 && !int.TryParse(args[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)))
        {
            ToolChecks.Problem("usage: generate OUT_DIR Normal|Copy|Double COUNT [SEED]\n       check [CONTENT_DIR]\n       solve [CONTENT_DIR] [--csv FILE] [--plot FILE] [--no-daily]\n       content OUT_DIR [SEED [PERCENT]] [--pool FILE]\n       daily YYYY-MM-DD [DAYS]\n       daily-repeats FILE\n       name-figures [CONTENT_DIR]\n       soak FRAMES [SEED]\n       savekill SAVES [DIR]");
            return 2;
        }
        if (ToolChecks.OutputFolderProblem(args[1]) is string unwritable) { ToolChecks.Problem(unwritable); return 1; }
        Log.WriteToConsole = false;
        var rng = new Random(seed);
        var seen = new HashSet<string>();
        int made = 0, tries = 0;
        while (made < count && tries++ < count * 400)
        {
            int bends = 1 + made * 8 / Math.Max(1, count - 1) + rng.Next(0, 2);
            LevelModule? level = LevelGenerator.Make(mode, bends, rng, out string key);
            if (level == null || seen.Contains(key)) continue;
            string json = LevelGenerator.ToJson(level);
            // keep only what a player can solve on the real board (level 2: no tutorial, no fixed colours)
            var one = new MemoryResources().Add(LoadDataControl.FolderOf(mode) + "Level_02", json);
            if (LevelReplay.Solve(one, mode, 2) != null) continue;
            seen.Add(key);
            made++;
            if (!ToolChecks.TryWrite("the level", Path.Combine(args[1], $"Level_{made:00}.json"), f => File.WriteAllText(f, json))) return 1;
        }
        Console.WriteLine($"{made} {mode} levels written to {args[1]}");
        return made == count ? 0 : 1;
    }

    /// <summary>Replays every level's tips on the real board; names each level that does not end in a win.</summary>
    static int Check(string? contentDir)
    {
        string dir = contentDir ?? ContentLocation.Directory;
        if (ToolChecks.ContentProblem(dir) is string missing) { ToolChecks.Problem(missing); return 2; }
        Log.WriteToConsole = false;
        var resources = new FileResources(dir);
        List<string> problems;
        int levels = 0;
        using (var skipped = new ToolChecks.LoggedErrors())
        {
            problems = LevelReplay.CheckAll(resources);
            foreach (GameMode m in Enum.GetValues<GameMode>()) levels += resources.LoadAll(LoadDataControl.FolderOf(m)).Count;
            // a level file that cannot be read is skipped by the reader, and must not pass as a win
            problems.InsertRange(0, skipped.Lines.Distinct());
        }
        if (levels == 0) problems.Add($"no level file in {dir} can be read");
        foreach (string p in problems) ToolChecks.Problem(p);
        Console.WriteLine(problems.Count == 0 ? "every level ends in a win" : $"{problems.Count} levels fail or cannot be read");
        return problems.Count == 0 ? 0 : 1;
    }
}
