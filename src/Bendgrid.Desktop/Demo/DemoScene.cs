/*
 * Builds a showcase of the engine's drawing: a sliding card, line strips with shadows, sprites cut
 * by masks, and a canvas with text, a button, fills and icons. Register hands Build to the scene
 * registry under the name Demo, and Build then makes the whole scene in one pass. Strip and Ui are
 * its helpers for lines and interface parts. What happens afterwards comes from the small
 * components at the end, which start tweens on their first frame or watch the pointer, and from
 * the button's listener. Sorting orders decide what covers what, so a new object needs an order
 * that fits between its neighbours.
 */
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>A scene that shows every drawing feature of the host; opened with --demo.</summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public static readonly Color Coral = Color.Hex("#FF5A5F"), Amber = Color.Hex("#FFB400"), Teal = Color.Hex("#00A699"),
        Sky = Color.Hex("#3D9BE9"), Green = Color.Hex("#34C759"), Violet = Color.Hex("#7B61FF"), Slate = Color.Hex("#2B2D42");

    /// <summary>
    /// Passes Build as a delegate, so nothing is created until the registry calls it.
    /// </summary>
    public static void Register(SceneRegistry scenes) => scenes.Add(Name, Build);

    static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        cam.background = Color.Hex("#2A1F6B");

        // a card that slides in
        GameObject card = w.CreateObject("Card");
        // Starts at x = 12 and is brought to 0 by SlideIn. The shadow, face and dots are children,
        // so they travel with it.
        card.transform.position = new Vector3(12, -1.5f, 0);
        var shadow = w.CreateObject("Shadow", card).AddComponent<SpriteRenderer>();
        shadow.shape = Shape.RoundedRectangle; shadow.size = new Vector2(7.6f, 7.6f); shadow.color = new Color(0, 0, 0, 0.25f);
        shadow.transform.localPosition = new Vector3(0, -0.15f, 0);
        var face = w.CreateObject("Face", card).AddComponent<SpriteRenderer>();
        face.shape = Shape.RoundedRectangle; face.size = new Vector2(7.6f, 7.6f); face.sortingOrder = 1;
        card.AddComponent<SlideIn>();

        // grid dots on the card
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
            {
                var dot = w.CreateObject($"Dot{r}{c}", card).AddComponent<SpriteRenderer>();
                // Columns run from x = -3.2 to 3.2 and rows from y = 3.2 down to -3.2. On a face
                // 7.6 wide, that leaves 0.6 between the outer dot centres and the edge.
                dot.transform.localPosition = new Vector3(-3.2f + c * 1.6f, 3.2f - r * 1.6f, 0);
                dot.size = new Vector2(0.22f, 0.22f); dot.color = Color.Hex("#D5D8E0"); dot.sortingOrder = 2;
            }

        // line strips: flat, gradient, tapered and bent
        Strip(w, "Coral line", Coral, Coral, 0.3f, 0.3f, 20, new Vector3(-3, 4.6f, 0), new Vector3(3, 4.6f, 0));
        // The two colours differ, so this strip runs from Teal to Sky, while its shadow is one
        // shade taken from Teal.
        Strip(w, "Gradient line", Teal, Sky, 0.25f, 0.25f, 20, new Vector3(-3.5f, 3.7f, 0), new Vector3(3.5f, 3.7f, 0));
        Strip(w, "Bent line", Amber, Amber, 0.35f, 0.12f, 20, new Vector3(-3.5f, 5.3f, 0), new Vector3(0, 5.8f, 0), new Vector3(3.5f, 5.3f, 0));

        // dots and rings on the lines' ends
        foreach (var (x, y, col) in new[] { (-3f, 4.6f, Coral), (3f, 4.6f, Coral), (-3.5f, 3.7f, Teal), (3.5f, 3.7f, Sky) })
        {
            // The positions repeat the end points of the coral and gradient strips, so moving a
            // strip means changing them here too. Order 21 puts dot and ring above the lines at
            // 20.
            var dot = w.CreateObject("Dot").AddComponent<SpriteRenderer>();
            dot.transform.position = new Vector3(x, y, 0); dot.size = new Vector2(0.5f, 0.5f); dot.color = col; dot.sortingOrder = 21;
            var ring = w.CreateObject("Ring").AddComponent<SpriteRenderer>();
            ring.transform.position = new Vector3(x, y, 0); ring.shape = Shape.Ring; ring.size = new Vector2(0.85f, 0.85f);
            ring.color = col; ring.sortingOrder = 21; ring.thickness = 0.1f;
        }

        // a figure on the card with a light sweeping only over it
        Strip(w, "Figure", Violet, Violet, 0.2f, 0.2f, 5, new Vector3(-1.6f, -3.1f, 0), new Vector3(0, 0.1f, 0), new Vector3(1.6f, -3.1f, 0));
        foreach (var (a, b) in new[] { (new Vector2(-1.6f, -3.1f), new Vector2(0, 0.1f)), (new Vector2(0, 0.1f), new Vector2(1.6f, -3.1f)) })
        {
            // One mask for each stroke of the figure, from the same end points as the strip; if
            // the two drift apart, the light no longer matches the line.
            var m = w.CreateObject("Mask").AddComponent<SpriteMask>();
            m.shape = Shape.Capsule;
            m.transform.position = new Vector3((a + b) / 2, 0);
            // Atan2 gives radians and 57.29578 turns them into degrees. The first stroke rises 3.2
            // over 1.6, about 63.4°, and the second falls by the same angle.
            m.transform.localRotationZ = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 57.29578f;
            // As long as the stroke, about 3.58, and as thick as the strip's 0.2.
            m.size = new Vector2(Vector2.Distance(a, b), 0.2f);
        }
        var light = w.CreateObject("Light").AddComponent<SpriteRenderer>();
        light.shape = Shape.Rectangle; light.size = new Vector2(1.2f, 12); light.color = new Color(1, 1, 1, 0.9f);
        light.sortingOrder = 30; light.maskInteraction = MaskInteraction.VisibleInsideMask;
        // The starting point of the sweep: Sweep's tween moves only x, from here to 6, so y and
        // the tilt stay as set.
        light.transform.position = new Vector3(-6, -1.5f, 0);
        light.transform.localRotationZ = -20;
        light.gameObject.AddComponent<Sweep>();
        // a band across the figure that keeps out of it, so the figure shows through
        var band = w.CreateObject("Band").AddComponent<SpriteRenderer>();
        band.shape = Shape.Rectangle; band.size = new Vector2(5.2f, 0.6f); band.color = Sky;
        // The opposite setting to the light's, with the same masks: the band is cut away where the
        // light would show. Order 25 lies above the figure at 5 and below the light at 30.
        band.sortingOrder = 25; band.maskInteraction = MaskInteraction.VisibleOutsideMask;
        band.transform.position = new Vector3(0, -1.5f, 0);

        // the interface
        Canvas canvas = Canvas.Create(w, "Canvas");
        Label title = Ui<Label>(w, canvas.gameObject, "Title", new Vector2(0, 860), new Vector2(900, 160));
        title.text = "BEND<color=#FFB400>GRID</color> demo"; title.fontSize = 96;
        Label caption = Ui<Label>(w, canvas.gameObject, "Caption", new Vector2(0, 750), new Vector2(1000, 70));
        caption.text = "lines · dots · rings · <b>rich</b> <size=34>text</size>"; caption.fontSize = 44; caption.color = new Color(1, 1, 1, 0.8f);

        Image pill = Ui<Image>(w, canvas.gameObject, "Button", new Vector2(0, -540), new Vector2(420, 140));
        // The radius is half the height of 140, which makes both ends full half circles.
        pill.color = Violet; pill.cornerRadius = 70;
        Label pillText = Ui<Label>(w, pill.gameObject, "Text", Vector2.Zero, new Vector2(400, 120));
        pillText.text = "Tap me"; pillText.fontSize = 56;
        var button = pill.gameObject.AddComponent<Button>();
        // Each click sets the same colour and text again, so after the first one only the log
        // shows a further click.
        button.onClick.AddListener(() => { pill.color = Green; pillText.text = "Clicked!"; Log.Info("Demo: button clicked"); });

        Image track = Ui<Image>(w, canvas.gameObject, "Track", new Vector2(-250, -760), new Vector2(180, 180));
        track.shape = Shape.Ring; track.color = new Color(1, 1, 1, 0.25f); track.thickness = 0.12f;
        // Lies exactly over Track, with the same place, size and thickness, so the faint ring
        // shows where the half fill stops. Bar and BarFill work the same way.
        Image half = Ui<Image>(w, canvas.gameObject, "Half", new Vector2(-250, -760), new Vector2(180, 180));
        half.shape = Shape.Ring; half.color = Amber; half.fillMethod = FillMethod.Radial360; half.fillAmount = 0.5f; half.thickness = 0.12f;
        Image barBack = Ui<Image>(w, canvas.gameObject, "Bar", new Vector2(150, -760), new Vector2(460, 60));
        barBack.color = new Color(1, 1, 1, 0.25f); barBack.cornerRadius = 30;
        Image bar = Ui<Image>(w, canvas.gameObject, "BarFill", new Vector2(150, -760), new Vector2(460, 60));
        bar.color = Teal; bar.cornerRadius = 30; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0.5f;

        string[] icons = { "Undo", "Restart", "Bulb", "Pause", "Coin", "Star", "Lock", "Hand", "Speaker", "Note" };
        for (int i = 0; i < icons.Length; i++)
        {
            // Ten icons 100 apart run from x = -450 to 450, so the row is centred; another icon
            // would need a new start.
            Image ic = Ui<Image>(w, canvas.gameObject, icons[i], new Vector2(-450 + i * 100, 330), new Vector2(80, 80));
            // The icon names double as Shape member names, and Enum.Parse throws on one that does
            // not match exactly.
            ic.shape = Enum.Parse<Shape>(icons[i]);
            ic.color = icons[i] == "Coin" ? Amber : Color.White;
        }

        w.CreateObject("Taps").AddComponent<TapReporter>();
    }

    /// <summary>
    /// Makes two objects for each line: the strip, and a darker copy 0.1 lower and one sorting
    /// order beneath. With order 5, the figure's shadow gets 4, still above the card's dots at 2.
    /// </summary>
    static void Strip(World w, string name, Color a, Color b, float wa, float wb, int order, params Vector3[] points)
    {
        var l = w.CreateObject(name).AddComponent<LineStrip>();
        // The count is set before the points, so that each index has its place when SetPosition
        // fills it.
        l.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) l.SetPosition(i, points[i]);
        l.startColor = a; l.endColor = b; l.startWidth = wa; l.endWidth = wb; l.sortingOrder = order;
        var shadow = w.CreateObject(name + " shadow").AddComponent<LineStrip>();
        shadow.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) shadow.SetPosition(i, points[i] + new Vector3(0, -0.1f, 0));
        shadow.startColor = shadow.endColor = a.Shade(0.6f); shadow.startWidth = wa; shadow.endWidth = wb; shadow.sortingOrder = order - 1;
    }

    /// <summary>
    /// Makes a named child of parent, sizes and places it, and returns the new graphic for the
    /// caller to style. Passing the pill as parent is what ties the text to the button.
    /// </summary>
    static T Ui<T>(World w, GameObject parent, string name, Vector2 pos, Vector2 size) where T : Graphic, new()
    {
        GameObject go = w.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return go.AddComponent<T>();
    }

    sealed class SlideIn : Component
    {
        /// <summary>
        /// OutBack runs a little past x = 0 and then settles back on it, within the one second.
        /// </summary>
        protected override void OnFirstFrame() => World.Tweens.MoveX(gameObject, 0f, 1f).SetEase(Ease.OutBack);
    }

    sealed class Sweep : Component
    {
        /// <summary>
        /// Linear easing keeps the speed even: from -6 to 6 in 3 seconds is 4 units a second.
        /// </summary>
        protected override void OnFirstFrame() => World.Tweens.MoveX(gameObject, 6f, 3f).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>Reports double taps, so scripted runs can check them.</summary>
    sealed class TapReporter : Component
    {
        protected override void OnFrame()
        {
            // The touch count is checked before GetTouch(0) is read. Asking for the Began phase
            // gives one line as the second tap lands, not one for every frame it is held.
            PointerInput p = World.Pointer;
            if (p.touchCount > 0 && p.GetTouch(0).phase == TouchPhase.Began && p.GetTouch(0).tapCount == 2)
                Log.Info("Demo: double tap");
        }
    }
}
