namespace Bendgrid.Game;

/// <summary>
/// The level select. The pages hang under a holder scaled 1.5 at the centre of the screen, so a page
/// slid to local x ±800 and one placed at world x ±8 both lie fully outside the view.
/// </summary>
internal static class LevelSelectScreen
{
    // the arrows stay clear of the more-games icon in the bottom right corner (HudBuilder)
    static readonly Vector2 TitlePos = new(0, 660), BackPos = new(-400, 660), PrevPos = new(-250, -790), NextPos = new(250, -790), PagePos = new(0, -790);
    const float TitleFont = 96, PageFont = 52, PagesScale = 1.5f;
    // in the pages' local units
    static readonly float[] Columns = { -190, 0, 190 }, Rows = { 314, 137, -40, -217 };
    // the page's native ad, under the buttons; it slides with the page
    static readonly Vector2 NativeAdPos = new(0, -393);
    const float ButtonSize = 150, FaceSize = 128, MarkerSize = 110, WhiteSize = 86, NumberFont = 44, LockSize = 60, StarSize = 48;
    const float ArrowShake = 16f, LevelShake = 10f; // canvas units; a level button's are the pages' units, scaled 1.5
    static readonly Color ButtonShadow = new(0, 0, 0, 0.25f), LockColor = Color.Hex("#8A8FA6");
    // the best stars, a small arc over the button's lower rim; each on a dark star a little larger, so it reads on any ring
    static readonly Vector2[] StarPos = { new(-47, -62), new(0, -71), new(47, -62) };
    const float StarRowSize = 42, StarEdge = 10;
    static readonly Color StarOutline = Color.Hex("#2B2D42");

    public static (GameObject screen, SelectLevelControl control, Button back) Build(World w, GameObject parent)
    {
        GameObject screen = Ui.Rect(w, parent, "SelectLevelScreen", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var control = screen.AddComponent<SelectLevelControl>();
        control.tTitle = Ui.Text(w, screen, "Title", TitlePos, new Vector2(600, 120), TitleFont);

        GameObject pages = Ui.Rect(w, screen, "Pages", Vector2.Zero, new Vector2(700, 700));
        pages.transform.localScale = new Vector3(PagesScale, PagesScale, 1);
        control.levelGroup = Ui.Rect(w, pages, "LevelGroup", Vector2.Zero, new Vector2(700, 700));
        for (int i = 0; i < 12; i++)
            control.listLevelButton.Add(LevelButtonAt(w, control.levelGroup, i, new Vector2(Columns[i % 3], Rows[i / 3])));
        NativeAdScroll ad = NativeAdViews.Build<NativeAdScroll>(w, control.levelGroup, "NativeAdScroll", NativeAdPos, NativeAdViews.Page);
        ad.transform.localScale = new Vector3(1f / PagesScale, 1f / PagesScale, 1); // laid out in canvas units

        Button back = IconButton(w, screen, "Back", BackPos, Icons.Back);
        back.onClick.AddListener(control.Back);
        control.bPrevPage = Arrow(w, screen, "PrevPage", PrevPos, Icons.ChevronLeft, control.PrePage);
        control.bNextPage = Arrow(w, screen, "NextPage", NextPos, Icons.ChevronRight, control.NextPage);
        control.tPage = Ui.Text(w, screen, "Page", PagePos, new Vector2(300, 80), PageFont);
        return (screen, control, back);
    }

    static Button IconButton(World w, GameObject parent, string name, Vector2 pos, Texture icon)
    {
        Button b = Ui.RoundButton(w, parent, name, pos, Shape.Texture);
        Image i = b.gameObject.FindChild("Icon")!.GetComponent<Image>()!;
        i.texture = icon;
        return b;
    }

    /// <summary>A page arrow, faded by its group where it leads nowhere and shaken when pressed there.</summary>
    static Button Arrow(World w, GameObject parent, string name, Vector2 pos, Texture icon, Action onClick)
    {
        Button b = IconButton(w, parent, name, pos, icon);
        b.gameObject.AddComponent<CanvasGroup>();
        b.gameObject.AddComponent<Shaker>().amplitude = ArrowShake;
        b.onClick.AddListener(onClick);
        return b;
    }

    static LevelButton LevelButtonAt(World w, GameObject parent, int index, Vector2 pos)
    {
        GameObject go = Ui.Rect(w, parent, "Level" + (index + 1), pos, new Vector2(ButtonSize, ButtonSize));
        var b = go.AddComponent<LevelButton>();
        b.iShadow = Disc(w, go, "Shadow", new Vector2(0, -7), ButtonSize, ButtonShadow);
        b.iRing = Disc(w, go, "Ring", Vector2.Zero, ButtonSize, GameConfig.mainColor);
        b.iRing.raycastTarget = true;
        b.iButton = Disc(w, go, "Face", Vector2.Zero, FaceSize, Color.White);
        b.iCurrentLevel = Disc(w, go, "Current", Vector2.Zero, MarkerSize, GameConfig.mainColor);
        b.iWhite = Disc(w, go, "White", Vector2.Zero, WhiteSize, Color.White);
        b.tLevel = Ui.Text(w, go, "Number", new Vector2(0, 0), new Vector2(ButtonSize, 60), NumberFont);
        b.tLevel.color = Palette.Slate;
        b.LockIcon = Ui.Icon(w, go, "Lock", Vector2.Zero, LockSize, Shape.Lock, LockColor).gameObject;
        b.StarIcon = Ui.Icon(w, go, "Star", new Vector2(0, -ButtonSize / 2 + 4), StarSize, Shape.Star, Palette.Gold).gameObject;
        b.StarRow = Ui.Rect(w, go, "Stars", Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        b.iStars = new Image[StarPos.Length];
        b.starEarned = Palette.Gold;
        for (int i = 0; i < StarPos.Length; i++)
        {
            Ui.Icon(w, b.StarRow, "Edge" + (i + 1), StarPos[i], StarRowSize + StarEdge, Shape.Star, StarOutline);
            b.iStars[i] = Ui.Icon(w, b.StarRow, "Star" + (i + 1), StarPos[i], StarRowSize, Shape.Star, b.starMissed);
        }
        b.StarRow.SetActive(false);
        go.AddComponent<Button>().onClick.AddListener(b.OnClick);
        go.AddComponent<Shaker>().amplitude = LevelShake;
        return b;
    }

    static Image Disc(World w, GameObject parent, string name, Vector2 pos, float size, Color color)
    {
        Image i = Ui.Icon(w, parent, name, pos, size, Shape.Circle, color);
        return i;
    }
}
