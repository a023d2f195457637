namespace Bendgrid.Game;

/// <summary>
/// The goal figure drawn large over the play card, on the play grid's own points, shown while a press on
/// the small goal card lasts. Its strips and dots are made once and refilled at each lay-out.
/// </summary>
public sealed class GoalZoom : Component
{
    /// <summary>Half the small goal card's side in world units: a press within it opens the zoom.</summary>
    public const float CardHalf = 2.1f;
    public const float Pitch = 1.6f, LineWidth = 0.3f;
    const int FaceOrder = 40, GridOrder = 41, LineOrder = 42, CornerOrder = 43;
    static readonly Vector2 GridDot = new(0.24f, 0.24f), CornerDot = new(0.62f, 0.62f);

    readonly List<LineStrip> strips = new();
    // the shade, the card and its grid: shown and hidden together
    readonly List<SpriteRenderer> plain = new();
    readonly SpriteRenderer[] corners = new SpriteRenderer[Grid.Points];
    SpriteRenderer face = null!, shade = null!;

    public bool IsShown { get; private set; }

    /// <summary>Builds the card, its grid and a pool of strips under this object; hidden.</summary>
    public void Build(float cardSize)
    {
        shade = Sprite("Shade", Vector3.Zero, new Vector2(40, 40), new Color(0, 0, 0, 0.45f), FaceOrder);
        shade.fillsWindow = true;
        face = Sprite("Face", Vector3.Zero, new Vector2(cardSize, cardSize), Palette.Card, FaceOrder);
        face.shape = Shape.RoundedRectangle;
        for (int id = 0; id < Grid.Points; id++)
        {
            Sprite("Dot" + id, At(id), GridDot, Palette.GridDot, GridOrder);
            corners[id] = Sprite("Corner" + id, At(id), CornerDot, Color.White, CornerOrder);
            plain.Remove(corners[id]);
        }
        Show(false);
    }

    SpriteRenderer Sprite(string name, Vector3 local, Vector2 size, Color color, int order)
    {
        var s = World.CreateObject(name, gameObject).AddComponent<SpriteRenderer>();
        s.transform.localPosition = local;
        s.size = size; s.color = color; s.sortingOrder = order;
        plain.Add(s);
        return s;
    }

    static Vector3 At(int id) => new((Grid.Col(id) - 2) * Pitch, (2 - Grid.Row(id)) * Pitch, 0);

    /// <summary>Draws a level's goal and marks its corners, in the figure's colour.</summary>
    public void Fill(LevelModule level, int cornerBits)
    {
        Vector3 origin = transform.position;
        int n = 0;
        foreach (List<int> e in level.goal_line)
        {
            if (e.Count < 2 || !Grid.IsPoint(e[0]) || !Grid.IsPoint(e[1])) continue;
            if (n == strips.Count)
            {
                LineStrip made = World.CreateObject("Line" + n, gameObject).AddComponent<LineStrip>();
                made.sortingOrder = LineOrder;
                made.positionCount = 2;
                strips.Add(made);
            }
            LineStrip s = strips[n++];
            s.SetPosition(0, origin + At(e[0]));
            s.SetPosition(1, origin + At(e[1]));
            s.startWidth = s.endWidth = LineWidth;
            s.startColor = s.endColor = GameConfig.mainColor;
        }
        for (int i = 0; i < strips.Count; i++) strips[i].enabled = i < n && IsShown;
        shownLines = n;
        for (int id = 0; id < Grid.Points; id++)
        {
            corners[id].color = GameConfig.mainColor;
            cornerShown[id] = (cornerBits & (1 << id)) != 0;
            corners[id].enabled = cornerShown[id] && IsShown;
        }
    }

    int shownLines;
    readonly bool[] cornerShown = new bool[Grid.Points];

    public void Show(bool on)
    {
        IsShown = on;
        foreach (SpriteRenderer s in plain) s.enabled = on;
        for (int i = 0; i < strips.Count; i++) strips[i].enabled = on && i < shownLines;
        for (int id = 0; id < Grid.Points; id++) corners[id].enabled = on && cornerShown[id];
    }
}
