namespace Bendgrid.Game;

/// <summary>
/// The level editor: a 5 × 5 grid on which a drag from point to point draws a stroke of the chosen layer (the
/// goal, or a family's starting lines) and a tap on a stroke takes it away; the mode switch, undo and redo,
/// the solver's rating as it draws (on a worker, see <see cref="DraftRating"/>), test play on the real board,
/// and Save into My levels.
/// </summary>
public sealed class EditorControl : Component, IDisposable
{
    /// <summary>The grid's picture, in pixels, and its points' pitch there.</summary>
    public const int PicturePixels = 450, PointPixels = PicturePixels / Grid.Side;
    /// <summary>A press within this share of the pitch from a point takes that point.</summary>
    const float SnapShare = 0.45f, TapShare = 0.3f;

    public static EditorControl? instance;

    /// <summary>The board plays the editor's level: Continue, Menu and the pause popup's Menu come back here.</summary>
    public static bool testPlaying;

    public readonly LevelDraft draft = new();
    public readonly DraftRating rating = new();
    public DraftLayer layer = DraftLayer.Goal;

    public RawImage grid = null!;
    public Label tRating = null!, tDetail = null!, tMessage = null!;
    public Button bUndo = null!, bRedo = null!, bTest = null!, bSave = null!, bSecond = null!;
    public Label[] tModes = Array.Empty<Label>(), tLayers = Array.Empty<Label>();
    public Image[] modeFaces = Array.Empty<Image>(), layerFaces = Array.Empty<Image>();
    public Label? tTest, tSave, tTitle, tMyLevels;

    /// <summary>The entry of My levels the draft was opened from or saved as; null for a new drawing.</summary>
    public string? savedId;

    Texture? picture;
    Raster raster = null!;
    int painted = -1, pressedPoint = -1;
    // the stroke being dragged: the grid point nearest the pointer, and whether a release there would draw it
    int previewTo = -1, paintedPreview = -1;
    bool previewTakes, paintedTakes;
    /// <summary>The best stars of a test play of the drawing, by its code, carried into My levels when it is saved.</summary>
    (string code, int stars) tested;
    Rating? shown;
    Shaker? shaker;

    static readonly Color GoalColor = Color.Hex("#2B2D42").WithAlpha(0.28f), Dot = Palette.GridDot, Face = Color.Hex("#EEF0F5");
    static readonly Color[] Families = { MenuScreen.Accents[0], MenuScreen.Accents[2] };

    static EditorControl() => StaticResets.Register(() => { instance = null; testPlaying = false; });

    protected override void OnCreate() => instance = this;

    protected override void OnActivated()
    {
        if (picture == null)
        {
            picture = new Texture("editor-grid", PicturePixels, PicturePixels);
            raster = new Raster(picture);
            grid.texture = picture;
            shaker = grid.gameObject.GetComponent<Shaker>();
        }
        if (testPlaying)
        {
            // back from test play: the level was played, the drawing is as it was left
            testPlaying = false;
            PlayedCode.module = null;
            PlayedCode.backTo = null;
        }
        pressedPoint = previewTo = -1; // a drag cut short by a screen change draws nothing
        WriteTexts();
        Changed();
    }

    protected override void OnDeactivated()
    {
        if (!testPlaying) rating.Cancel();
    }

    protected override void OnDestroyed() => Dispose();

    public void Dispose() => rating.Dispose();

    void WriteTexts()
    {
        if (tTitle != null) tTitle.text = LanguageManager.GetText(LanguageKey.create);
        if (tTest != null) tTest.text = LanguageManager.GetText(LanguageKey.test_play);
        if (tSave != null) tSave.text = LanguageManager.GetText(LanguageKey.save_level);
        if (tMyLevels != null) tMyLevels.text = LanguageManager.GetText(LanguageKey.my_levels);
        LanguageKey[] modes = { LanguageKey.normal_mode, LanguageKey.copy_mode, LanguageKey.double_mode };
        for (int i = 0; i < tModes.Length; i++) tModes[i].text = LanguageManager.GetText(modes[i]);
        LanguageKey[] layers = { LanguageKey.draw_goal, LanguageKey.draw_lines, LanguageKey.draw_lines_2 };
        for (int i = 0; i < tLayers.Length; i++) tLayers[i].text = LanguageManager.GetText(layers[i]);
    }

    protected override void OnFrame()
    {
        if (GameManager.gameState != GameState.Editor) return;
        Rating r = rating.Poll();
        if (!ReferenceEquals(r, shown)) ShowRating(r);
        TakePointer(World.Pointer);
        if (World.Keys.WasPressed(Key.Undo)) Undo();
        if (World.Keys.WasPressed(Key.Redo)) Redo();
    }

    void TakePointer(PointerInput p)
    {
        if (p.pressedThisFrame)
        {
            pressedPoint = -1;
            Vector3 at = World.MainCamera!.ScreenToWorldPoint(p.position);
            if (ReferenceEquals(UiRaycast.Topmost(World, at), grid)) pressedPoint = PointAt(at, SnapShare, out _);
        }
        if (pressedPoint >= 0 && p.isHeld)
        {
            Vector3 now = World.MainCamera!.ScreenToWorldPoint(p.position);
            PointAt(now, SnapShare, out Vector2 near);
            previewTo = Nearest(near);
            previewTakes = PointAt(now, SnapShare, out _) == previewTo;
            Paint();
        }
        if (!p.releasedThisFrame || pressedPoint < 0) return;
        int from = pressedPoint;
        pressedPoint = -1;
        previewTo = -1;
        Paint();
        Vector3 end = World.MainCamera!.ScreenToWorldPoint(p.position);
        int to = PointAt(end, SnapShare, out Vector2 cell);
        if (to < 0) return; // let go off the grid: nothing drawn
        DraftEdit e = to == from ? TapAt(cell) : draft.Stroke(layer, from, to);
        Answer(e);
    }

    /// <summary>A tap takes away the nearest stroke of the layer under it.</summary>
    DraftEdit TapAt(Vector2 cell)
    {
        IReadOnlyList<(int a, int b)> strokes = draft.Strokes(layer);
        int best = -1;
        float bestD = TapShare;
        for (int i = 0; i < strokes.Count; i++)
        {
            var a = new Vector2(Grid.Col(strokes[i].a), Grid.Row(strokes[i].a));
            var b = new Vector2(Grid.Col(strokes[i].b), Grid.Row(strokes[i].b));
            float d = EdgeCollider2D.DistanceToSegment(cell, a, b);
            if (d <= bestD) { bestD = d; best = i; }
        }
        return best < 0 ? DraftEdit.Nothing : draft.Remove(layer, best);
    }

    void Answer(DraftEdit e)
    {
        if (e is DraftEdit.Added or DraftEdit.Removed)
        {
            AudioManager.PlaySound(AudioClipType.AC_BUTTON);
            tMessage.text = "";
            Changed();
            return;
        }
        if (e == DraftEdit.Nothing) return; // a tap on an empty spot
        AudioManager.PlaySound(AudioClipType.AC_REFUSE);
        shaker?.Play();
        tMessage.text = e switch
        {
            DraftEdit.Crosses => LanguageManager.GetText(LanguageKey.draft_crosses),
            DraftEdit.NoSecondFamily => LanguageManager.GetText(LanguageKey.draft_no_second),
            _ => "",
        };
    }

    /// <summary>The grid point under a world point (within the snap), and where it lies in grid cells.</summary>
    int PointAt(Vector3 world, float snap, out Vector2 cell)
    {
        RectTransform rt = grid.rectTransform;
        Vector3 local = grid.transform.InverseTransformPoint(world);
        var (min, size) = rt.LocalRect;
        float col = (local.X - min.X) / size.X * Grid.Side - 0.5f, row = (min.Y + size.Y - local.Y) / size.Y * Grid.Side - 0.5f;
        cell = new Vector2(col, row);
        int c = (int)MathF.Round(col), r = (int)MathF.Round(row);
        if (c < 0 || r < 0 || c >= Grid.Side || r >= Grid.Side) return -1;
        return MathF.Abs(col - c) <= snap && MathF.Abs(row - r) <= snap ? r * Grid.Side + c : -1;
    }

    /// <summary>The grid point nearest a place in grid cells, the grid's edge for a place beyond it.</summary>
    static int Nearest(Vector2 cell) =>
        Math.Clamp((int)MathF.Round(cell.Y), 0, Grid.Side - 1) * Grid.Side + Math.Clamp((int)MathF.Round(cell.X), 0, Grid.Side - 1);

    /// <summary>The stroke a drag would draw, while it is dragged: from its start, or none.</summary>
    public (int from, int to, bool takes)? Preview => pressedPoint >= 0 && previewTo >= 0 ? (pressedPoint, previewTo, previewTakes) : null;

    public void Undo()
    {
        if (GameManager.gameState != GameState.Editor) return;
        if (draft.Undo()) { AudioManager.PlaySound(AudioClipType.AC_BUTTON); Changed(); }
        else { AudioManager.PlaySound(AudioClipType.AC_REFUSE); bUndo.GetComponent<Shaker>()?.Play(); }
    }

    public void Redo()
    {
        if (GameManager.gameState != GameState.Editor) return;
        if (draft.Redo()) { AudioManager.PlaySound(AudioClipType.AC_BUTTON); Changed(); }
        else { AudioManager.PlaySound(AudioClipType.AC_REFUSE); bRedo.GetComponent<Shaker>()?.Play(); }
    }

    public void SetMode(int mode)
    {
        if (GameManager.gameState != GameState.Editor) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        if (draft.SetMode((GameMode)mode)) Changed();
    }

    public void SetLayer(int which)
    {
        if (GameManager.gameState != GameState.Editor) return;
        if (which == (int)DraftLayer.Second && draft.Mode != GameMode.Double)
        {
            Answer(DraftEdit.NoSecondFamily);
            return;
        }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        layer = (DraftLayer)which;
        Changed();
    }

    /// <summary>After any change: the picture, the buttons and a new rating.</summary>
    void Changed()
    {
        if (draft.Mode != GameMode.Double && layer == DraftLayer.Second) layer = DraftLayer.First;
        rating.Rate(draft);
        Paint();
        for (int i = 0; i < modeFaces.Length; i++) Pick(modeFaces[i], tModes[i], i == (int)draft.Mode);
        for (int i = 0; i < layerFaces.Length; i++) Pick(layerFaces[i], tLayers[i], i == (int)layer);
        bSecond.interactable = draft.Mode == GameMode.Double;
        bUndo.interactable = draft.CanUndo;
        bRedo.interactable = draft.CanRedo;
        ShowRating(rating.Poll());
    }

    static void Pick(Image face, Label text, bool on)
    {
        face.color = on ? MenuScreen.Accents[0] : Face;
        text.color = on ? Color.White : Palette.Slate;
    }

    void ShowRating(Rating r)
    {
        shown = r;
        tRating.text = r.Text;
        tDetail.text = r.Detail;
        bTest.interactable = r.Playable;
        // a drawing the solver could not finish in its budget may be saved, marked unrated
        bSave.interactable = r.Playable || r.Kind == RatingKind.Unrated;
    }

    void Paint()
    {
        int preview = pressedPoint >= 0 && previewTo >= 0 ? pressedPoint * Grid.Points + previewTo : -1;
        if (painted == draft.Version && paintedPreview == preview && paintedTakes == previewTakes) return;
        painted = draft.Version;
        paintedPreview = preview;
        paintedTakes = previewTakes;
        if (picture == null) return;
        Array.Clear(picture.Pixels);
        const float half = PointPixels / 2f;
        static Vector2 At(int id) => new(Grid.Col(id) * PointPixels + half, Grid.Row(id) * PointPixels + half);
        for (int id = 0; id < Grid.Points; id++) raster.Disc(At(id), 9, Dot);
        foreach ((int a, int b) in draft.Strokes(DraftLayer.Goal)) raster.Stroke(34, layer == DraftLayer.Goal ? GoalColor.WithAlpha(0.5f) : GoalColor, At(a), At(b));
        for (int f = 0; f < (draft.Mode == GameMode.Double ? 2 : 1); f++)
        {
            DraftLayer l = f == 0 ? DraftLayer.First : DraftLayer.Second;
            bool edited = layer == l;
            Color c = edited ? Families[f] : Families[f].WithAlpha(0.45f);
            foreach ((int a, int b) in draft.Strokes(l))
            {
                raster.Stroke(edited ? 12 : 8, c, At(a), At(b));
                raster.Disc(At(a), 10, c);
                raster.Disc(At(b), 10, c);
            }
        }
        if (preview >= 0 && pressedPoint != previewTo)
        {
            // the layer's own look, faded where a release would draw nothing
            Color c = layer == DraftLayer.Goal ? GoalColor.WithAlpha(0.5f) : Families[layer == DraftLayer.Second ? 1 : 0];
            if (!previewTakes) c = c.WithAlpha(c.a * 0.35f);
            raster.Stroke(layer == DraftLayer.Goal ? 34 : 12, c, At(pressedPoint), At(previewTo));
            raster.Disc(At(pressedPoint), 10, c);
            raster.Disc(At(previewTo), previewTakes ? 14 : 10, c);
        }
        picture.Apply();
    }

    /// <summary>Plays the drawing on the real board, with its optimal solution as hints; the win comes back here.</summary>
    public void TestPlay()
    {
        if (GameManager.gameState != GameState.Editor || rating.Current is not { Playable: true, Level: { } level }) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        testPlaying = true;
        PlayedCode.module = level;
        PlayedCode.backTo = GameState.Editor;
        GameManager.currentGameMode = draft.Mode;
        GameManager.currentLevel = PlayedCode.Level;
        Log.Info($"Test play of the drawn {draft.Mode} level {ShareCode.Encode(draft.Mode, level)}, best {rating.Current.Optimum} bends.");
        GameManager.ChangeState(GameState.Playing, StateAsker.EditorTestPlay);
    }

    public void Back()
    {
        if (GameManager.gameState != GameState.Editor) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Menu, StateAsker.EditorBack);
    }

    public void OpenMyLevels()
    {
        if (GameManager.gameState != GameState.Editor) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.MyLevels, StateAsker.MyLevelsButton);
    }

    /// <summary>Opens the editor on a new drawing (from the menu's Create) or on a saved level.</summary>
    public void Open(GameMode mode, LevelModule? level, string? id)
    {
        savedId = id;
        if (level != null) draft.Load(mode, level);
        layer = DraftLayer.Goal;
        painted = -1;
    }

    /// <summary>A test play won: its stars are kept for the drawing, to go with it when it is saved.</summary>
    public void TestWon(string code, int stars)
    {
        if (tested.code != code) tested = (code, 0);
        tested.stars = Math.Max(tested.stars, stars);
    }

    /// <summary>Saves the drawing into My levels (as a new level, or over the one it was opened from).</summary>
    public void Save()
    {
        if (GameManager.gameState != GameState.Editor) return;
        Rating r = rating.Current;
        if (!(r.Playable || r.Kind == RatingKind.Unrated) || MyLevelsControl.Levels(World) is not { } my)
        {
            AudioManager.PlaySound(AudioClipType.AC_REFUSE);
            bSave.GetComponent<Shaker>()?.Play();
            return;
        }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        LevelModule level = draft.ToLevel();
        string code = ShareCode.Encode(draft.Mode, level);
        MyLevel saved = my.Put(savedId, draft.Mode, level, r, tested.code == code ? tested.stars : 0);
        savedId = saved.Id;
        tMessage.text = LanguageManager.GetText(LanguageKey.saved) + ": " + saved.Name + " " + saved.Code;
        Log.Info($"Saved the drawn level \"{saved.Name}\" ({saved.RatingText}) as {saved.Code}.");
    }
}
