namespace Bendgrid.Game;

/// <summary>
/// My levels: the levels the player made, a row each with its name, rating and best stars, and Play, Edit,
/// Copy code, Rename (a field over the name: Enter or a press elsewhere keeps the new name, Escape the old) and
/// Delete. Rows come a page at a time.
/// </summary>
public sealed class MyLevelsControl : Component, IDisposable
{
    public const int RowsPerPage = 5;

    public static MyLevelsControl? instance;
    static MyLevels? levels;
    static Preferences? levelsOf;

    public sealed class Row
    {
        public GameObject root = null!;
        public Label tName = null!, tRating = null!;
        public Image[] stars = Array.Empty<Image>();
        public Label tPlay = null!, tEdit = null!, tCopy = null!, tDelete = null!, tRename = null!;
        public TextField field = null!;
    }

    public readonly List<Row> rows = new();
    public Label? tTitle, tEmpty, tMessage, tPage;
    public int page;
    /// <summary>The row whose name is being typed; -1 when none.</summary>
    public int renaming = -1;
    string? renamingId;

    // Play's solve of the level, off the frame thread, and the level it is for
    readonly CodeChecker checker = new();
    MyLevel? starting;

    /// <summary>The solve of a level to play under way, for tests; null when none runs.</summary>
    internal Task<CodeCheck>? Checking => checker.Task;

    static MyLevelsControl() => StaticResets.Register(() => { instance = null; levels = null; levelsOf = null; });

    /// <summary>The player's levels, read once from the store.</summary>
    public static MyLevels Levels(World world)
    {
        if (levels == null || !ReferenceEquals(levelsOf, world.Prefs))
        {
            levels = MyLevels.Load(world.Prefs);
            levelsOf = world.Prefs;
        }
        return levels;
    }

    /// <summary>A win on a made level (test play or played from here) keeps its best stars; a test play's go with the drawing.</summary>
    public static void RecordWin(World world, GameMode mode, LevelModule level, int stars)
    {
        if (ShareCode.Problem(mode, level) != null) return;
        string code = ShareCode.Encode(mode, level);
        if (EditorControl.testPlaying) EditorControl.instance?.TestWon(code, stars); // kept for a drawing not saved yet
        Levels(world).RecordStars(code, stars);
    }

    protected override void OnCreate() => instance = this;

    protected override void OnActivated()
    {
        if (PlayedCode.backTo == GameState.MyLevels)
        {
            PlayedCode.module = null;
            PlayedCode.backTo = null;
        }
        if (tTitle != null) tTitle.text = LanguageManager.GetText(LanguageKey.my_levels);
        if (tMessage != null) tMessage.text = "";
        renaming = -1;
        Refresh();
    }

    protected override void OnDeactivated()
    {
        EndRename(keep: true);
        checker.Cancel();
        starting = null;
    }

    protected override void OnDestroyed() => Dispose();

    public void Dispose() => checker.Dispose();

    protected override void OnFrame()
    {
        // a press elsewhere stopped the typing: the name as typed is kept
        if (renaming >= 0 && !rows[renaming].field.IsTyping) EndRename(keep: true);
        if (checker.Poll() is { } c && starting is { } l && GameManager.gameState == GameState.MyLevels) Started(l, c);
    }

    public void Refresh()
    {
        IReadOnlyList<MyLevel> all = Levels(World).Levels;
        int pages = Math.Max(1, (all.Count + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page, 0, pages - 1);
        for (int i = 0; i < rows.Count; i++)
        {
            int at = page * RowsPerPage + i;
            Row r = rows[i];
            r.root.SetActive(at < all.Count);
            if (at >= all.Count) continue;
            MyLevel l = all[at];
            r.tName.text = l.Name;
            ShareCode.TryDecode(l.Code, out GameMode mode, out _, out _);
            r.tRating.text = LanguageManager.GetText(mode switch { GameMode.Copy => LanguageKey.copy_mode, GameMode.Double => LanguageKey.double_mode, _ => LanguageKey.normal_mode })
                + ", " + l.ShownRating;
            r.tRename.text = LanguageManager.GetText(LanguageKey.rename);
            for (int s = 0; s < r.stars.Length; s++) r.stars[s].color = s < l.Stars ? Palette.Gold : Color.Hex("#E4E6EE");
            r.tPlay.text = LanguageManager.GetText(LanguageKey.play);
            r.tEdit.text = LanguageManager.GetText(LanguageKey.edit);
            r.tCopy.text = LanguageManager.GetText(LanguageKey.copy_code);
            r.tDelete.text = LanguageManager.GetText(LanguageKey.delete);
        }
        if (tEmpty != null) tEmpty.text = all.Count == 0 ? LanguageManager.GetText(LanguageKey.my_levels_empty) : "";
        if (tPage != null) tPage.text = pages > 1 ? $"{page + 1} / {pages}" : "";
    }

    MyLevel? At(int row)
    {
        IReadOnlyList<MyLevel> all = Levels(World).Levels;
        int at = page * RowsPerPage + row;
        return GameManager.gameState == GameState.MyLevels && (uint)at < (uint)all.Count ? all[at] : null;
    }

    /// <summary>Has the solver lay out the level's hints on a worker, then plays it.</summary>
    public void Play(int row)
    {
        if (At(row) is not { } l) return;
        if (checker.Busy)
        {
            AudioManager.PlaySound(AudioClipType.AC_REFUSE); // one level at a time
            return;
        }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        starting = l;
        if (tMessage != null) tMessage.text = LanguageManager.GetText(LanguageKey.code_checking);
        checker.Start(l.Code);
    }

    void Started(MyLevel l, CodeCheck c)
    {
        starting = null;
        if (!c.Ok)
        {
            Refuse(Words.Say(LanguageKey.level_unplayable, c.Problem is { } p ? Words.Fault(p) : ""), c.Problem?.Text ?? "no level");
            return;
        }
        if (tMessage != null) tMessage.text = "";
        PlayedCode.module = c.Level;
        PlayedCode.backTo = GameState.MyLevels;
        GameManager.currentGameMode = c.Mode;
        GameManager.currentLevel = PlayedCode.Level;
        Log.Info($"Playing my level \"{l.Name}\", {l.Code}.");
        GameManager.ChangeState(GameState.Playing, StateAsker.MyLevelsPlay);
    }

    public void Edit(int row)
    {
        if (At(row) is not { } l || EditorControl.instance is not { } editor) return;
        if (ShareCode.Decode(l.Code, out GameMode mode, out LevelModule? level) is { } problem)
        {
            Refuse(Words.Say(LanguageKey.level_unplayable, Words.Fault(problem)), problem.Text);
            return;
        }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        editor.Open(mode, level, l.Id);
        GameManager.ChangeState(GameState.Editor, StateAsker.MyLevelsEdit);
    }

    public void CopyCode(int row)
    {
        if (At(row) is not { } l) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        World.Clipboard.SetText(l.Code);
        rows[row].tCopy.text = LanguageManager.GetText(LanguageKey.copied);
        Log.Info($"Copied the code of my level \"{l.Name}\": {l.Code}");
    }

    /// <summary>Opens the row's name for typing, the name as it is in the field.</summary>
    public void Rename(int row)
    {
        if (At(row) is not { } l) return;
        EndRename(keep: true); // another row's name being typed is kept first
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        Row r = rows[row];
        renaming = row;
        renamingId = l.Id;
        r.tName.gameObject.SetActive(false);
        r.field.gameObject.SetActive(true);
        r.field.SetText(l.Name);
        r.field.Focus();
    }

    /// <summary>Enter in the field: the name typed is kept.</summary>
    public void FinishRename(int row)
    {
        if (row == renaming) EndRename(keep: true);
    }

    public void CancelRename(int row)
    {
        if (row != renaming) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        EndRename(keep: false);
    }

    /// <summary>Closes the field over a name, keeping what was typed (when it is a name) or the name before.</summary>
    void EndRename(bool keep)
    {
        if (renaming < 0) return;
        Row r = rows[renaming];
        string typed = r.field.Text, id = renamingId!;
        renaming = -1;
        renamingId = null;
        r.field.Stop();
        r.field.gameObject.SetActive(false);
        r.tName.gameObject.SetActive(true);
        MyLevel? l = Levels(World).Find(id);
        if (keep && l != null && typed.Trim() != l.Name)
        {
            if (Levels(World).Rename(id, typed)) Log.Info($"Renamed my level \"{l.Name}\" to \"{typed.Trim()}\".");
            else
            {
                // an empty name is no name: the old one stays
                AudioManager.PlaySound(AudioClipType.AC_REFUSE);
                r.root.GetComponent<Shaker>()?.Play();
            }
        }
        if (gameObject.activeInHierarchy) Refresh();
    }

    public void Delete(int row)
    {
        if (At(row) is not { } l) return;
        EndRename(keep: true);
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        Levels(World).Delete(l.Id);
        if (EditorControl.instance is { } e && e.savedId == l.Id) e.savedId = null; // a later Save makes it anew
        Log.Info($"Deleted my level \"{l.Name}\".");
        Refresh();
    }

    public void Turn(int direction)
    {
        if (GameManager.gameState != GameState.MyLevels) return;
        EndRename(keep: true);
        int before = page;
        page += direction;
        Refresh();
        AudioManager.PlaySound(page == before ? AudioClipType.AC_REFUSE : AudioClipType.AC_BUTTON);
    }

    public void Back()
    {
        if (GameManager.gameState != GameState.MyLevels) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Menu, StateAsker.MyLevelsBack);
    }

    /// <summary>Shown in the player's language, logged in the log's.</summary>
    void Refuse(string shown, string logged)
    {
        AudioManager.PlaySound(AudioClipType.AC_REFUSE);
        if (tMessage != null) tMessage.text = shown;
        Log.Warning("My level not opened: " + logged + ".");
    }
}
