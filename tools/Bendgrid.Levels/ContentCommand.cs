using System.Diagnostics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// <c>content OUT_DIR [SEED [PERCENT]] [--pool FILE]</c>: writes the shipped levels of every mode into
/// OUT_DIR/LevelData. The candidates (<see cref="ContentPool"/>) are laid out by <see cref="ContentPlan"/>
/// so that every rule of <see cref="ContentRules"/> holds; each chosen level's tips must win on the real
/// board with the mouse. With <c>--pool FILE</c> the candidates are read from FILE when it exists, else
/// made and written there, so the layout can be tried again in seconds.
/// </summary>
public static class ContentCommand
{
    // the board's scene objects live in statics: one headless board at a time
    static readonly object replayLock = new();

    public static int Run(string[] args)
    {
        int seed = 2026, percent = 100;
        string? poolFile = null;
        var rest = new List<string>();
        for (int i = 1; i < args.Length; i++)
            if (args[i] == "--pool" && i + 1 < args.Length) poolFile = args[++i];
            else rest.Add(args[i]);
        if (rest.Count < 1 || rest.Count > 3
            || (rest.Count > 1 && !int.TryParse(rest[1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out seed))
            || (rest.Count > 2 && (!int.TryParse(rest[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out percent) || percent is < 1 or > 100)))
        {
            ToolChecks.Problem("usage: content OUT_DIR [SEED [PERCENT]] [--pool FILE]   (PERCENT 1 to 100)");
            return 2;
        }
        // checked before the minutes of work: the folder takes files, and the shipped levels it keeps are there
        string outDir = rest[0];
        if ((ToolChecks.OutputFolderProblem(outDir) ?? ToolChecks.ContentProblem(ContentLocation.Directory)) is string problem)
        {
            ToolChecks.Problem(problem);
            return 2;
        }
        Log.WriteToConsole = false;
        var watch = Stopwatch.StartNew();
        var resources = new FileResources(ContentLocation.Directory);
        List<Candidate> pool;
        if (poolFile != null && File.Exists(poolFile))
        {
            pool = ContentPool.Read(poolFile);
            Console.WriteLine($"{pool.Count} candidates read from {poolFile}");
        }
        else
        {
            pool = ContentPool.Make(resources, seed, percent);
            if (poolFile != null) ContentPool.Write(pool, poolFile);
        }

        // the opening levels stay where players and the tutorials know them
        var kept = new Dictionary<GameMode, Dictionary<int, Candidate>>();
        foreach (var (mode, numbers) in ContentRules.Kept)
        {
            kept[mode] = new Dictionary<int, Candidate>();
            foreach (int n in numbers)
            {
                string text = Text(resources, mode, n);
                LevelModule m = LoadDataControl.TryParse(text, out LevelModule? parsed, out string? bad) ? parsed! : throw new InvalidOperationException($"{mode} level {n}: {bad}");
                Candidate c = ContentPool.Measure(mode, $"kept {n}", m, retip: false) ?? throw new InvalidOperationException($"{mode} {n} does not solve");
                c.Text = text;
                kept[mode][n] = c;
            }
        }

        var refused = new HashSet<Candidate>();
        Dictionary<GameMode, List<Candidate>> chosen;
        for (int round = 1; ; round++)
        {
            var used = new ContentPlan.Used();
            foreach (Candidate k in kept.Values.SelectMany(d => d.Values))
            {
                used.Goals.TryAdd(k.GoalKey, k.Figure ?? "");
                used.Levels.Add(k.LevelKey);
            }
            var open = pool.Where(c => !refused.Contains(c)).ToList();
            chosen = new Dictionary<GameMode, List<Candidate>>();
            foreach (GameMode mode in new[] { GameMode.Double, GameMode.Copy, GameMode.Normal })
                chosen[mode] = ContentPlan.Choose(mode, kept[mode], open, used, Figures.MayBeNarrow, Console.WriteLine);
            // a player must be able to make each tip with the mouse: its line needs a spot no other line is as near to
            var failed = chosen.Values.SelectMany(l => l).Where(c => c.Text == null).AsParallel().Where(c => !Replays(c)).ToList();
            Console.WriteLine($"round {round}: {failed.Count} chosen levels do not replay on the board");
            if (failed.Count == 0 || round == 6) break;
            refused.UnionWith(failed);
        }

        var rated = chosen.SelectMany(kv => kv.Value.Select((c, i) => Rate(c, i + 1))).ToList();
        List<string> problems = ContentRules.Problems(rated, Figures.MayBeNarrow);
        foreach (var (mode, list) in chosen)
        {
            string dir = Path.Combine(outDir, LoadDataControl.FolderOf(mode));
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            for (int i = 0; i < list.Count; i++)
                File.WriteAllText(Path.Combine(dir, $"Level_{i + 1:00}.json"), list[i].Text ?? LevelGenerator.ToJson(list[i].Module) + "\n");
            int figures = list.Count(c => c.Figure != null);
            Console.WriteLine($"{mode}: {list.Count} levels ({figures} figures), optimum {list.Min(c => c.Optimum)}..{list.Max(c => c.Optimum)}, model {list[^1].Key:0.0} bends at the end");
        }
        foreach (string p in problems) Console.WriteLine("rule: " + p);
        Console.WriteLine($"done in {watch.Elapsed.TotalSeconds:0} s; {(problems.Count == 0 ? "every content rule holds" : $"{problems.Count} content rule findings")}");
        return problems.Count == 0 ? 0 : 1;
    }

    public static RatedLevel Rate(Candidate c, int level) =>
        new(c.Mode, level, c.Optimum, c.Trivial, c.CoinFlip, c.Person, c.Needs, c.Uses, c.Angle, c.Figure, c.LevelKey, c.GoalKey);

    static bool Replays(Candidate c)
    {
        var one = new MemoryResources().Add(LoadDataControl.FolderOf(c.Mode) + "Level_02", LevelGenerator.ToJson(c.Module));
        lock (replayLock) return LevelReplay.Solve(one, c.Mode, 2) == null;
    }

    static string Text(FileResources resources, GameMode mode, int level)
    {
        foreach (TextResource f in resources.LoadAll(LoadDataControl.FolderOf(mode)))
            if (LoadDataControl.TryLevelNumber(f.name, out int n, out _) && n == level) return f.text;
        throw new InvalidOperationException($"{mode} level {level} is missing");
    }
}
