namespace Bendgrid.Game;

/// <summary>The hint arrow: a shaft in the family's colour on a white outline, and its head.</summary>
internal static class HintBuilder
{
    const float ShaftWidth = 0.16f, OutlineWidth = 0.3f;
    const float HeadSize = 0.78f, HeadOutline = 0.2f;
    // the head's tip lies this far past the target, so the shaft's round end stays inside it
    const float TipPastTarget = 0.1f;
    const int OutlineOrder = 14, ShaftOrder = 15;
    static readonly Color Outline = new(1f, 1f, 1f, 0.95f);

    public static HintLine Build(World w, GameControl gc)
    {
        GameObject root = w.CreateObject("HintLine");
        var hint = root.AddComponent<HintLine>();

        hint.outline = Strip(w, root, "Outline", OutlineWidth, Outline, OutlineOrder);
        hint.line = Strip(w, root, "Shaft", ShaftWidth, Color.White, ShaftOrder);

        GameObject head = w.CreateObject("Head", root);
        hint.arrowOutline = Head(w, head, "HeadOutline", HeadSize + HeadOutline, TipPastTarget + HeadOutline * 0.35f, Outline, OutlineOrder);
        hint.arrow = Head(w, head, "Arrow", HeadSize, TipPastTarget, Color.White, ShaftOrder);

        gc.hintLine = hint;
        gc.bHint?.onClick.AddListener(gc.Hint);
        return hint;
    }

    static LineStrip Strip(World w, GameObject parent, string name, float width, Color color, int order)
    {
        var s = w.CreateObject(name, parent).AddComponent<LineStrip>();
        s.startWidth = s.endWidth = width;
        s.startColor = s.endColor = color;
        s.sortingOrder = order;
        s.positionCount = 2;
        s.enabled = false;
        return s;
    }

    /// <summary>The engine's arrow points along x: turned a quarter so the head points up, tip at <paramref name="tip"/> above the head's point.</summary>
    static SpriteRenderer Head(World w, GameObject head, string name, float size, float tip, Color color, int order)
    {
        var s = w.CreateObject(name, head).AddComponent<SpriteRenderer>();
        s.shape = Shape.Arrow;
        s.size = new Vector2(size, size);
        s.color = color;
        s.sortingOrder = order;
        s.enabled = false;
        s.transform.localRotationZ = 90f;
        s.transform.localPosition = new Vector3(0, tip - size / 2, 0);
        return s;
    }
}
