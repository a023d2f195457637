/*
 * Creates the visuals for keyboard play under one "Keyboard" object, which also carries the
 * KeyboardFocus and BoardCursor components that receive them. The focus ring lives on a canvas of
 * its own, while the board cursor and the line halo are world objects placed among the board's
 * sprites by sorting order. Everything drawn starts hidden, and Build returns both components so
 * the caller can drive them.
 */
namespace Bendgrid.Game;

/// <summary>What keyboard play draws: the focus ring over menus and popups, the board's cursor and the chosen line's halo.</summary>
internal static class KeyboardLayer
{
    public const float RingWidth = 12f, RimWidth = 4f;
    const int CanvasOrder = 50; // over every popup
    // the cursor over the lines, the drag marker and the tutorial's dim; the halo under the line and its shadow
    const int RimOrder = 18, CursorOrder = 19, HaloOrder = 7;
    /// <summary>
    /// The rim is larger than the cursor by (1.04 - 0.84) / 2 = 0.1 on each side, which leaves a
    /// slate edge around the gold.
    /// </summary>
    const float CursorSize = 0.84f, RimSize = 1.04f, HaloWidth = 0.62f;
    static readonly Color Halo = new(1f, 0.71f, 0f, 0.55f); // the cursor's gold, see-through

    public static (KeyboardFocus focus, BoardCursor cursor) Build(World w)
    {
        GameObject root = w.CreateObject("Keyboard");
        Canvas canvas = Canvas.Create(w, "KeyboardCanvas", sortingOrder: CanvasOrder);
        canvas.gameObject.SetParent(root);
        var focus = root.AddComponent<KeyboardFocus>();
        GameObject ring = Ui.Rect(w, canvas.gameObject, "FocusRing", Vector2.Zero, new Vector2(100, 100));
        focus.ring = ring.GetComponent<RectTransform>();
        Image rim = Ui.Icon(w, ring, "RoundRim", Vector2.Zero, 100, Shape.Ring, Palette.Slate);
        // Thicker than the gold ring's 0.065 at the same size, so slate still shows beside the
        // gold.
        rim.thickness = 0.11f;
        Image face = Ui.Icon(w, ring, "Round", Vector2.Zero, 100, Shape.Ring, Palette.Gold);
        face.thickness = 0.065f;
        focus.rounds = new[] { rim, face };
        // Same order as rounds, slate rim first and gold second; keep the two arrays in step.
        focus.frames = new[]
        {
            Ui.Icon(w, ring, "FrameRim", Vector2.Zero, 100, Shape.RoundedFrame, Palette.Slate),
            Ui.Icon(w, ring, "Frame", Vector2.Zero, 100, Shape.RoundedFrame, Palette.Gold),
        };
        ring.SetActive(false);

        var cursor = root.AddComponent<BoardCursor>();
        cursor.cursorRim = Sprite(w, root, "CursorRim", RimSize, 0.2f, Palette.Slate, RimOrder);
        cursor.cursorRing = Sprite(w, root, "Cursor", CursorSize, 0.16f, Palette.Gold, CursorOrder);
        var halo = w.CreateObject("ChosenLine", root).AddComponent<LineStrip>();
        halo.startWidth = halo.endWidth = HaloWidth;
        halo.startColor = halo.endColor = Halo;
        halo.sortingOrder = HaloOrder;
        // A straight strip needs just its two ends; their positions are not set here, so the strip
        // stays disabled.
        halo.positionCount = 2;
        halo.enabled = false;
        cursor.highlight = halo;
        return (focus, cursor);
    }

    /// <summary>
    /// Makes one ring sprite for the board, disabled and parked at the tutorial's resting position
    /// until it is given a place.
    /// </summary>
    static SpriteRenderer Sprite(World w, GameObject parent, string name, float size, float thickness, Color color, int order)
    {
        var s = w.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        s.shape = Shape.Ring; s.size = new Vector2(size, size); s.thickness = thickness; s.color = color; s.sortingOrder = order;
        s.enabled = false;
        s.transform.position = TutorialControl.Parked;
        return s;
    }
}
