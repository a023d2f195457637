namespace Bendgrid.Game;

/// <summary>
/// The focus ring of menus and popups: arrows move it among the buttons a click could reach now,
/// Enter clicks the focused one with a real press and release at its centre, so every guard of the
/// button applies. Shown only while keys lead.
/// </summary>
public sealed class KeyboardFocus : Component
{
    // how much a button off the arrow's line counts against it
    const float SideWeight = 2.5f;
    const float Margin = 16f, DefaultCorner = 24f;

    public RectTransform? ring;
    // each a dark rim under a bright face, so the ring reads on the backgrounds and on white cards alike
    public Image[] rounds = Array.Empty<Image>();
    /// <summary>The same pair as rounded frames, for buttons that are not round: their corners follow the button's.</summary>
    public Image[] frames = Array.Empty<Image>();

    // frames a focus the player did not choose still follows a screen sliding in
    const int SettleFrames = 60;

    public Button? focused;
    Vector3 lastPoint;
    int settling;
    readonly List<Button> candidates = new();

    /// <summary>
    /// Moves the focus the arrow's way, to a button within 45° of it, else (unless <paramref name="coneOnly"/>)
    /// to any further that way; false when none.
    /// </summary>
    public bool Move(Vector2 direction, bool coneOnly = false)
    {
        settling = 0;
        // the first arrow shows the ring where the screen opens it
        if (!Valid(focused)) { focused = Opening() ?? Nearest(lastPoint); return true; }
        Vector3 from = Centre(focused!);
        Collect();
        Button? best = Best(from, direction, cone: true);
        if (best == null && !coneOnly) best = Best(from, direction, cone: false);
        if (best == null) return false;
        focused = best;
        lastPoint = Centre(best);
        return true;
    }

    Button? Best(Vector3 from, Vector2 direction, bool cone)
    {
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            Button b = candidates[i];
            if (b == focused) continue;
            Vector3 d = Centre(b) - from;
            float along = d.X * direction.X + d.Y * direction.Y;
            float side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along <= 0.01f || (cone && side > along)) continue;
            float score = along + side * SideWeight;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>A press and a release at the focused button's centre, a frame apart, as a click.</summary>
    public void Click()
    {
        if (!Valid(focused)) focused = Opening(); // Enter before any arrow: the screen's main button, as the ring would open
        if (!Valid(focused) || World.Pointer.isHeld || World.MainCamera is not { } cam) return;
        Vector2 at = cam.WorldToScreenPoint(Centre(focused!));
        World.Pointer.QueuePress(at);
        World.Pointer.QueueRelease(at);
    }

    public void Forget() => focused = null;

    /// <summary>The ring is on screen, on <see cref="focused"/>.</summary>
    public bool IsShown => focused != null && ring != null && ring.gameObject.activeSelf;

    protected override void OnCreate() => lastPoint = Vector3.Zero;

    GameState shownFor;

    protected override void OnFrame()
    {
        // each screen opens its ring on its own main button, not where the last one left it
        if (GameManager.gameState != shownFor) { shownFor = GameManager.gameState; focused = null; }
        ScreenRow? row = ScreenTable.Current;
        bool show = World.Keys.Leading && row is { Ring: not null };
        if (show && !Valid(focused)) settling = SettleFrames;
        if (show && settling > 0)
        {
            settling--;
            focused = Opening(row!) ?? Nearest(lastPoint);
        }
        show &= focused != null;
        if (ring == null) return;
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (show) Place(focused!);
    }

    void Place(Button b)
    {
        RectTransform rt = b.gameObject.GetComponent<RectTransform>()!;
        var (min, size) = rt.LocalRect;
        Vector3 a = rt.transform.TransformPoint(new Vector3(min, 0)), c = rt.transform.TransformPoint(new Vector3(min + size, 0));
        float w = MathF.Abs(c.X - a.X) * Canvas.UnitsPerWorldUnit + Margin * 2, h = MathF.Abs(c.Y - a.Y) * Canvas.UnitsPerWorldUnit + Margin * 2;
        ring!.transform.position = new Vector3((a.X + c.X) / 2, (a.Y + c.Y) / 2, 0);
        ring.sizeDelta = new Vector2(w, h);
        float face = CornerOf(b);
        bool isRound = face < 0 && MathF.Max(w, h) < MathF.Min(w, h) * 1.25f;
        float side = MathF.Max(w, h);
        for (int i = 0; i < rounds.Length; i++)
        {
            float grow = i == 0 ? KeyboardLayer.RimWidth * 2 : 0;
            rounds[i].enabled = isRound;
            rounds[i].rectTransform.sizeDelta = new Vector2(side + grow, side + grow);
        }
        float corner = (face < 0 ? DefaultCorner : face) + Margin;
        for (int i = 0; i < frames.Length; i++)
        {
            float grow = i == 0 ? KeyboardLayer.RimWidth : 0;
            float fw = w + grow * 2, fh = h + grow * 2;
            frames[i].enabled = !isRound;
            frames[i].rectTransform.sizeDelta = new Vector2(fw, fh);
            frames[i].cornerRadius = corner + grow;
            frames[i].thickness = (KeyboardLayer.RingWidth + grow * 2) / MathF.Min(fw, fh);
        }
    }

    /// <summary>The corner radius of the button's rounded face, in canvas units (its own picture, or a face among its children); -1 when it has none.</summary>
    static float CornerOf(Button b)
    {
        if (b.GetComponent<Image>() is { shape: Shape.RoundedRectangle } own) return own.cornerRadius;
        for (int i = 0; i < b.transform.childCount; i++)
            if (b.transform.GetChild(i).gameObject.GetComponent<Image>() is { shape: Shape.RoundedRectangle, raycastTarget: true } face) return face.cornerRadius;
        return -1f;
    }

    static Vector3 Centre(Button b) => UiRaycast.Centre(b.gameObject);

    /// <summary>Where the ring opens on the screen now; null where it has no ring.</summary>
    Button? Opening() => ScreenTable.Current is { Ring: not null } row ? Opening(row) : null;

    /// <summary>Where the ring opens on the screen, as its row says (never on a button that spends).</summary>
    Button? Opening(ScreenRow row)
    {
        Button? main = row.Ring!(new ScreenContext(World, this));
        return Valid(main) ? main : null;
    }

    Button? Nearest(Vector3 point)
    {
        Collect();
        Button? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = Vector3.Distance(Centre(candidates[i]), point);
            if (d < bestDistance) { bestDistance = d; best = candidates[i]; }
        }
        return best;
    }

    /// <summary>A button a click at its centre would reach now, by the pointer's own rule.</summary>
    bool Valid(Button? b) => UiRaycast.CanClick(World, b);

    void Collect()
    {
        candidates.Clear();
        IReadOnlyList<Canvas> canvases = World.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsLive) CollectUnder(canvases[i].gameObject);
    }

    void CollectUnder(GameObject go)
    {
        if (!go.activeSelf) return;
        if (go.GetComponent<CanvasGroup>() is { } g && (g.alpha <= 0.01f || !g.interactable || !g.blocksRaycasts)) return;
        if (go.GetComponent<Button>() is { } b && Valid(b)) candidates.Add(b);
        for (int i = 0; i < go.transform.childCount; i++) CollectUnder(go.transform.GetChild(i).gameObject);
    }
}
