namespace Bendgrid.Game;

/// <summary>
/// The tutorial object: a dimmed board with a lit hole over the part that matters (the highlight), the
/// hand that shows the move, and the instruction text where the bottom bar sits (it is away meanwhile).
/// </summary>
internal static class TutorialLayer
{
    // the highlight: a hole of this radius in a dim that reaches past every corner of the view
    const float HoleRadius = 2.6f, DimRadius = 22f, RimWidth = 0.06f;
    static readonly Color Dim = new(0.05f, 0.04f, 0.12f, 0.5f);
    static readonly Color Rim = new(1f, 1f, 1f, 0.85f);
    const int DimOrder = 12; // over the lines and dots, under the drag marker and the hand

    const float GlowSize = 2.1f;
    const int GlowOrder = 13; // over the dim, under the dots' rings, the drag marker and the hand

    // the hand: its fingertip is the object's point
    const float HandSize = 1.6f;
    static readonly Vector3 FingertipOffset = new(0.05f, -0.76f, 0);
    static readonly Vector3 HandShadowShift = new(0.09f, -0.11f, 0);
    const float HandOutline = 0.055f;
    const int HandOrder = 20;

    // the instruction panel, in canvas units from the centre (the bottom bar's place)
    static readonly Vector2 PanelAt = new(0, -786), PanelSize = new(980, 210), TextSize = new(900, 180);
    const float PanelCorner = 48f, TextFontSize = 54f;
    static readonly Color Panel = new(1f, 1f, 1f, 0.97f);

    public static TutorialControl Build(World w)
    {
        GameObject root = w.CreateObject("Tutorial");
        var control = root.AddComponent<TutorialControl>();

        GameObject mask = w.CreateObject("Mask", root);
        Ring(w, mask, "Dim", HoleRadius, DimRadius, Dim, DimOrder);
        Ring(w, mask, "Rim", HoleRadius - RimWidth, HoleRadius, Rim, DimOrder);
        mask.transform.position = TutorialControl.Parked;
        control.mask = mask;

        // the "glowing point" the texts speak of: a soft halo that pulses on the step's target
        var glow = w.CreateObject("Glow", root).AddComponent<SpriteRenderer>();
        glow.shape = Shape.Texture; glow.texture = Icons.SoftGlow; glow.size = new Vector2(GlowSize, GlowSize);
        glow.sortingOrder = GlowOrder;
        glow.transform.position = TutorialControl.Parked;
        control.glow = glow;

        GameObject hand = w.CreateObject("Hand", root);
        HandPicture(w, hand, "Shadow", HandSize, FingertipOffset + HandShadowShift, new Color(0, 0, 0, 0.28f), HandOrder);
        for (int i = 0; i < 8; i++) // an even outline: the picture shifted all round
        {
            float a = i * MathF.PI / 4;
            HandPicture(w, hand, "Outline", HandSize, FingertipOffset + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * HandOutline, Palette.Slate, HandOrder);
        }
        HandPicture(w, hand, "Fill", HandSize, FingertipOffset, Color.White, HandOrder);
        hand.transform.position = TutorialControl.Parked;
        control.tutorialHand = hand.transform;

        Canvas canvas = Canvas.Create(w, "TutorialCanvas", sortingOrder: 1);
        canvas.gameObject.SetParent(root);
        GameObject panel = Ui.Rect(w, canvas.gameObject, "NoticePanel", PanelAt, PanelSize);
        var face = panel.AddComponent<Image>();
        face.shape = Shape.RoundedRectangle; face.cornerRadius = PanelCorner; face.color = Panel; face.raycastTarget = false;
        Label notice = Ui.Text(w, panel, "Notice", Vector2.Zero, TextSize, TextFontSize);
        notice.color = Palette.Slate;
        control.notice = notice;

        root.SetActive(false);
        return control;
    }

    static void Ring(World w, GameObject parent, string name, float inner, float outer, Color color, int order)
    {
        var s = w.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        s.shape = Shape.Ring;
        s.size = new Vector2(outer * 2, outer * 2);
        s.thickness = (outer - inner) / (outer * 2); // the host draws a ring this fraction of its size thick
        s.color = color;
        s.sortingOrder = order;
    }

    static void HandPicture(World w, GameObject parent, string name, float size, Vector3 at, Color color, int order)
    {
        var s = w.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        s.shape = Shape.Hand;
        s.size = new Vector2(size, size);
        s.color = color;
        s.sortingOrder = order;
        s.transform.localPosition = at;
    }
}
