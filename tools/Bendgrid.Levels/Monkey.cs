using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Levels;

/// <summary>
/// A monkey soak: random clicks on whatever buttons are on screen, random clicks anywhere, drags of
/// lines onto random points, double clicks, keys, pauses and resumes, frame after frame, headless,
/// with the game's invariants checked after every frame. Now and then it solves the level in play by its
/// tips, and on the win popup and in the shop it mostly goes on, so the board, the win popup and the next
/// level get their share of the frames. A broken invariant or an exception ends the run with the frame
/// and the last actions.
/// </summary>
public sealed class Monkey
{
    /// <summary>What a run did: its frames (in all and per state), the wins and the levels gone on to from a win.</summary>
    public sealed record Report(int frames, int actions, long startBytes, long endBytes, IReadOnlyDictionary<GameState, int> framesPerState, string? failure,
        int wins = 0, int nextLevels = 0);

    /// <summary>Chances in percent, per action: start solving the level in play; go on from the win popup; close the shop.</summary>
    public const int SolveChance = 6, GoOnFromWinChance = 40, LeaveShopChance = 45;

    LevelModule? solving;
    bool solvingSecond;
    int solvingTip;
    int wins, nextLevels;

    readonly HeadlessHost host;
    readonly Random rng, detours;
    readonly Queue<string> recent = new();
    readonly List<Button> buttons = new();
    readonly Dictionary<GameState, int> perState = new();
    int normalMax, copyMax, doubleMax;
    int actions;

    Monkey(int seed, IResources content)
    {
        rng = new Random(seed);
        detours = new Random(seed);
        Log.WriteToConsole = false;
        host = new HeadlessHost(new WorldOptions { Resources = content, Preferences = new Preferences(), Seed = seed });
        GameScenes.Start(host.World);
    }

    public static Report Run(int frames, int seed, IResources? content = null, Action<int>? progress = null)
    {
        var m = new Monkey(seed, content ?? ContentLocation.Files());
        Log.AddListener(m.Listen);
        try { return m.Soak(frames, progress); }
        finally { Log.RemoveListener(m.Listen); }
    }

    string? stateFault;

    // input alone must never ask for a change of state that the transition table lacks
    void Listen(LogLevel level, string message)
    {
        if (message.Contains("is not in the transition table", StringComparison.Ordinal) || message.Contains("while another change was being carried out", StringComparison.Ordinal))
            stateFault ??= message;
    }

    Report Soak(int frames, Action<int>? progress)
    {
        long startBytes = 0;
        int frame = 0;
        GameState last = GameManager.gameState;
        string? failure = null;
        try
        {
            while (frame < frames)
            {
                int took = Act();
                for (int i = 0; i < took && frame < frames; i++, frame++)
                {
                    host.Step();
                    if (Broken() is { } why) { failure = $"frame {frame}: {why}"; break; }
                    GameState s = GameManager.gameState;
                    perState[s] = perState.GetValueOrDefault(s) + 1;
                    if (s != last)
                    {
                        if (s == GameState.Win) wins++;
                        else if (last == GameState.Win && s == GameState.Playing) nextLevels++;
                        last = s;
                    }
                    if (frame == Math.Min(frames / 10, 20_000)) startBytes = Settled();
                    if (progress != null && frame % 100_000 == 0) progress(frame);
                }
                if (failure != null) break;
            }
        }
        catch (Exception e)
        {
            failure = $"frame {frame}: {e.GetType().Name}: {e.Message}";
        }
        if (failure != null) failure += "\nlast actions: " + string.Join("; ", recent) + "\nboard: " + DescribeBoard();
        return new Report(frame, actions, startBytes, Settled(), perState, failure, wins, nextLevels);
    }

    static long Settled()
    {
        // an editor's rating still on its worker holds the solver's boards until it ends: settled means done
        EditorControl.instance?.rating.Worker?.Wait(TimeSpan.FromMinutes(1));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>One random action; returns how many frames to run before the next.</summary>
    int Act()
    {
        actions++;
        GameState state = GameManager.gameState;
        if (solving != null)
        {
            if (state == GameState.Playing && GameManager.currenLevelModule == solving) return NextTip();
            solving = null;
        }
        if (state == GameState.Playing && rng.Next(100) < SolveChance && StartSolving()) return 30;
        if (state == GameState.Win && rng.Next(100) < GoOnFromWinChance) { Note("enter on the win popup"); host.World.Keys.QueuePress(Key.Enter); return rng.Next(1, 60); }
        if (state is GameState.Shopping or GameState.NoVideo && rng.Next(100) < LeaveShopChance) { Note("escape from the shop"); host.World.Keys.QueuePress(Key.Escape); return rng.Next(1, 30); }
        // the editor's many buttons would keep a random player drawing: it leaves as it leaves the shop
        if (state is GameState.Editor or GameState.MyLevels or GameState.PlayCode && detours.Next(100) < LeaveShopChance) { Note("escape from the editor"); host.World.Keys.QueuePress(Key.Escape); return detours.Next(1, 30); }
        int roll = rng.Next(100);
        if (roll < 35) return ClickButton();
        if (roll < 55 && GameManager.gameState == GameState.Playing) return DragLine();
        if (roll < 65) { Vector2 p = RandomPoint(); if (Detour(p)) return 1; Note($"click {p}"); host.Press(p); host.Step(); host.Release(p); return 1; }
        if (roll < 72) { Vector2 p = RandomPoint(); if (Detour(p)) return 1; Note($"double click {p}"); host.DoubleClick(p); return 1; }
        if (roll < 82)
        {
            var key = (Key)rng.Next(Enum.GetValues<Key>().Length);
            if (key == Key.Enter && FocusedDetour()) key = Key.Down; // back towards the mode buttons it came from
            Note($"key {key}");
            host.World.Keys.QueuePress(key);
            return 1;
        }
        if (roll < 85) { Note("pause"); host.Pause(); host.Step(rng.Next(1, 30)); host.Resume(); return 1; }
        return rng.Next(1, 90); // let animations run, sometimes to their end
    }

    /// <summary>Lays the level out again and sets out to play its tips; not during a tutorial, which takes its own moves.</summary>
    bool StartSolving()
    {
        if (GameControl.instance == null || !GameControl.IsBoardLive || GameManager.currenLevelModule is not { tips.Count: > 0 } m) return false;
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true }) return false;
        Note($"solve {GameManager.currentGameMode} {GameManager.currentLevel} by its tips");
        host.World.Keys.QueuePress(Key.Restart);
        solving = m;
        solvingSecond = false;
        solvingTip = 0;
        return true;
    }

    /// <summary>The next tip of the level being solved; a tip that does not bend (the board moved under it) ends the solve.</summary>
    int NextTip()
    {
        LevelModule m = solving!;
        GameControl gc = GameControl.instance!;
        LineType family = solvingSecond ? LineType.init_line_2 : LineType.init_line_1;
        if (gc.mainLineType != family) { Note("double click to the solved family"); host.DoubleClickWorld(LevelReplay.DoubleTapSpot); return 1; }
        List<List<int>> tips = solvingSecond ? m.tips_2! : m.tips;
        if (solvingTip >= tips.Count)
        {
            if (!solvingSecond && m.tips_2 is { Count: > 0 }) { solvingSecond = true; solvingTip = 0; return 1; }
            solving = null;
            return 150; // the win sequence runs to its popup
        }
        List<int> t = tips[solvingTip++];
        Note($"tip {t[0]}-{t[1]} through {t[2]}");
        if (LevelReplay.Bend(host, t[0], t[1], t[2]) is { } problem) { Note("solve given up: " + problem); solving = null; }
        return 12;
    }

    // a random press on a way into the editor, let through as seldom as a button pick
    bool Detour(Vector2 screen) =>
        host.World.MainCamera is { } cam && UiRaycast.ButtonOf(UiRaycast.Topmost(host.World, cam.ScreenToWorldPoint(screen))?.gameObject) is { } b
        && IsDetour(b) && detours.Next(20) != 0;

    bool FocusedDetour() =>
        host.World.LiveComponents.OfType<KeyboardFocus>().FirstOrDefault() is { focused: { } b } && IsDetour(b) && detours.Next(20) != 0;

    static bool IsDetour(Button b) => GameManager.gameState == GameState.Menu && b.gameObject.name is "Create" or "MyLevels" or "PlayCode";

    int ClickButton()
    {
        buttons.Clear();
        // the menu's ways into the editor and made levels hold a random player long: offered now and then, by a
        // generator of their own, so the rest of a seed's run goes as it went before they were there
        bool detour = detours.Next(20) == 0;
        foreach (Component c in host.World.LiveComponents)
            if (c is Button { interactable: true } b && b.gameObject.activeInHierarchy && (detour || !IsDetour(b))) buttons.Add(b);
        if (buttons.Count == 0) return 1;
        Button pick = buttons[rng.Next(buttons.Count)];
        // the win popup's Menu leaves the level for the menus, where a random player spends long: taken now and then
        if (pick.gameObject.name == "WinMenu" && rng.Next(4) > 0) return 1;
        // a reset of progress is the one way progress may go back: taken seldom, and the maxima start again with it
        if (pick.gameObject.name == "ConfirmReset" && rng.Next(8) > 0) return 1;
        // the settings hold many buttons and one way out: a random player tries a few and leaves
        if (GameManager.gameState == GameState.Settings && rng.Next(3) > 0 && buttons.Find(b => b.gameObject.name == "Back") is { } back) pick = back;
        bool reset = pick.gameObject.name == "ConfirmReset";
        Vector2 at = host.CanvasToScreen(UiQuery.CanvasPoint(host.World, pick.gameObject));
        Note($"tap {pick.gameObject.name}");
        host.Press(at);
        host.Step();
        host.Release(at);
        if (reset && GameManager.dataSave.normalLevelMax == 1) normalMax = copyMax = doubleMax = 1;
        return rng.Next(1, 40);
    }

    int DragLine()
    {
        GameControl? gc = GameControl.instance;
        if (gc == null || gc.listLine.Count == 0) return 1;
        Line l = gc.listLine[rng.Next(gc.listLine.Count)];
        Vector3 from = Vector3.Lerp(l.pc1.transform.position, l.pc2.transform.position, 0.3f + 0.4f * (float)rng.NextDouble());
        Vector3 to = gc.listPointCell[rng.Next(25)].transform.position;
        // a tutorial takes only its own move and cannot be left, so the monkey sometimes makes that move
        if (GameConfig.instance?.tutorialControl is { haveTutorial: true, pc1: { } t1, pc2: { } t2, pcTarget: { } target } && rng.Next(2) == 0)
        {
            if (rng.Next(3) == 0) { Note("double click for the tutorial"); host.DoubleClickWorld(new Vector3(0, -7.5f, 0)); return 1; }
            from = (t1.transform.position + t2.transform.position) / 2;
            to = target.transform.position;
        }
        int steps = rng.Next(1, 12);
        Note($"drag {l.pc1.id}-{l.pc2.id} to {to}");
        host.PressWorld(from);
        host.Step();
        for (int i = 1; i <= steps; i++) { host.MoveWorld(Vector3.Lerp(from, to, i / (float)steps)); host.Step(); }
        host.ReleaseWorld(to);
        return 1;
    }

    Vector2 RandomPoint() => new((float)rng.NextDouble() * host.World.ScreenSize.X, (float)rng.NextDouble() * host.World.ScreenSize.Y);

    void Note(string what)
    {
        recent.Enqueue($"{host.World.Clock.frameCount}: {what}");
        if (recent.Count > 12) recent.Dequeue();
    }

    static string DescribeBoard()
    {
        if (GameControl.instance is not { } gc) return "none";
        var lines = gc.listLine.Select(l => $"{l.lineType}:{l.pc1.id}-{l.pc2.id}");
        var undo = gc.listUndoModuleInitLine1.Concat(gc.listUndoModuleInitLine2).Select(u => $"{u.lineType}:{u.pc1?.id}-{u.pc2?.id}/{u.pcNew?.id}");
        return $"{GameManager.currentGameMode} {GameManager.currentLevel}, edited {gc.mainLineType}; lines {string.Join(" ", lines)}; undo {string.Join(" ", undo)}";
    }

    /// <summary>What is wrong with the game now, or null.</summary>
    string? Broken()
    {
        if (stateFault != null) return stateFault;
        DataSaveModule save = GameManager.dataSave;
        if (save.coinCount < 0) return $"coins are {save.coinCount}";
        if (save.hintCount < 0) return $"hints are {save.hintCount}";
        if (save.normalLevelMax < normalMax || save.copyLevelMax < copyMax || save.doubleLevelMax < doubleMax) return "a mode's progress went back";
        normalMax = save.normalLevelMax; copyMax = save.copyLevelMax; doubleMax = save.doubleLevelMax;
        GameState state = GameManager.gameState;
        if (!Enum.IsDefined(state)) return $"the state is {(int)state}";
        if (!GameManager.canMove && state != GameState.Playing) return $"the board stays frozen in {state}";
        if (PopupManager.instance is { } pm)
        {
            int up = 0;
            foreach (PopupName p in new[] { PopupName.Win, PopupName.Pause, PopupName.Shop })
                if (pm.GetPopupStruct(p)?.popupObject is { activeSelf: true } go && go.transform.position.Y < 10f) up++;
            if (up > 1) return "two of the win, pause and shop popups are up together";
        }
        if (GameControl.instance is { } gc && state == GameState.Playing) return BrokenBoard(gc);
        return null;
    }

    static string? BrokenBoard(GameControl gc)
    {
        var seen = new HashSet<(LineType, int, int)>();
        foreach (Line l in gc.listLine)
        {
            if (l.IsDestroyed) return "a destroyed line is still on the board";
            if (l.pc1 == null || l.pc2 == null) return "a line has no end cell";
            if (l.pc1 == l.pc2) return $"a line joins cell {l.pc1.id} to itself";
            int a = Math.Min(l.pc1.id, l.pc2.id), b = Math.Max(l.pc1.id, l.pc2.id);
            if (!seen.Add((l.lineType, a, b))) return $"line {a}-{b} is on the board twice";
        }
        if (gc.listLine.Count > 60) return $"{gc.listLine.Count} lines on the board";
        return null;
    }
}

/// <summary>soak FRAMES [SEED]: the monkey soak from the command line.</summary>
public static class SoakCommand
{
    /// <summary>Runs the monkey soak and prints its figures; exit code 1 when an invariant broke.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out int frames) || frames <= 0)
        {
            Console.Error.WriteLine("usage: soak FRAMES [SEED]");
            return 2;
        }
        int seed = args.Length > 2 && int.TryParse(args[2], out int s) ? s : 1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Monkey.Report r = Monkey.Run(frames, seed, progress: f => Console.WriteLine($"  {f} frames, {clock.Elapsed.TotalSeconds:F0} s"));
        Console.WriteLine($"{r.frames} frames, {r.actions} actions in {clock.Elapsed.TotalSeconds:F1} s; managed memory {r.startBytes / 1024} KiB after warm-up, {r.endBytes / 1024} KiB at the end");
        foreach (var (state, n) in r.framesPerState.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {state}: {n} frames");
        Console.WriteLine($"  {r.wins} wins, {r.nextLevels} levels gone on to from the win popup");
        if (r.failure == null) return 0;
        Console.Error.WriteLine("invariant broken at " + r.failure);
        return 1;
    }
}
