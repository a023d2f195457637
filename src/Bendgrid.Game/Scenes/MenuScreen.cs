/*
 * Lays out the main menu under a full-size screen object that carries MenuControl, and returns
 * that object. Build places the logo and title, adds one mode button per entry of ModeY, lets the
 * daily and editor screens add their own buttons, and finishes with the play-level, settings and
 * rate buttons. Clicks go to MenuControl for modes and settings, to the HUD for rating, and to the
 * PlayLevelButton component for itself.
 */
namespace Bendgrid.Game;

/// <summary>The main menu: the logo, one button per mode with its progress, and the rate button.</summary>
internal static class MenuScreen
{
    static readonly Vector2 LogoPos = new(0, 560), TitlePos = new(0, 350);
    const float LogoSize = 300, TitleFont = 132;
    // Normal stays the nearest to the middle, where the first arrow key puts the focus ring
    static readonly float[] ModeY = { 105, -115, -335 };
    /// <summary>
    /// The rows in ModeY are 220 apart and a button is 210 high, so 10 units stay free between
    /// faces; a taller button needs wider rows.
    /// </summary>
    static readonly Vector2 ModeSize = new(820, 210);
    const float ModeRadius = 48, NameFont = 66, ProgressFont = 46;
    // the bottom row stays clear of the banner strip (68 units) at every window size
    static readonly Vector2 RatePos = new(-410, -800);
    // between the two counters, above the logo
    static readonly Vector2 GearPos = new(0, 850);
    /// <summary>
    /// Covers y -745 to -615, while the lowest mode button ends at -335 - 105 = -440.
    /// </summary>
    static readonly Vector2 PlayLevelPos = new(0, -680), PlayLevelSize = new(560, 130);
    const float PlayLevelFont = 58;
    static readonly Color Shadow = new(0, 0, 0, 0.22f), Track = Color.Hex("#E6E8EF"), Muted = Color.Hex("#6B6F85");

    /// <summary>Accent per mode, indexed by GameMode.</summary>
    public static readonly Color[] Accents = { Color.Hex("#7B61FF"), Color.Hex("#00A699"), Color.Hex("#FF5A5F") };

    public static GameObject Build(World w, GameObject parent, GameCanvas hud)
    {
        GameObject screen = Ui.Rect(w, parent, "MenuScreen", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var menu = screen.AddComponent<MenuControl>();

        Image logo = Ui.Icon(w, screen, "Logo", LogoPos, LogoSize, Shape.Texture, Color.White);
        logo.texture = Icons.GameLogo;
        Label title = Ui.Text(w, screen, "Title", TitlePos, new Vector2(900, 160), TitleFont);
        title.text = "Bendgrid";

        // The row index doubles as the GameMode value, so ModeY, Accents and the enum must agree
        // in count and order. Row 0 at y 105 is mode 0 with the first accent.
        for (int m = 0; m < ModeY.Length; m++) ModeButton(w, screen, menu, (GameMode)m, ModeY[m]);

        DailyScreens.MenuButtons(w, screen);
        EditorScreen.MenuButtons(w, screen, menu);
        PlayLevel(w, screen);

        Button gear = Ui.RoundButton(w, screen, "SettingsButton", GearPos, Shape.Texture);
        // A round button made with Shape.Texture has nothing to draw until its icon gets a
        // texture.
        gear.gameObject.FindChild("Icon")!.GetComponent<Image>()!.texture = Icons.Gear;
        gear.onClick.AddListener(MenuControl.OpenSettings);

        Button rate = Ui.RoundButton(w, screen, "Rate", RatePos, Shape.Star);
        rate.GetComponentInChildrenIcon().color = Palette.Gold;
        rate.onClick.AddListener(hud.RateApp);
        return screen;
    }

    static void ModeButton(World w, GameObject parent, MenuControl menu, GameMode mode, float y)
    {
        Color accent = Accents[(int)mode];
        GameObject go = Ui.Rect(w, parent, mode + "Mode", new Vector2(0, y), ModeSize);
        Image shadow = Ui.Rect(w, go, "Shadow", new Vector2(0, -12), ModeSize).AddComponent<Image>();
        // The shadow gives up raycasts while the face below keeps its default, so taps are taken
        // by the face and not by the strip showing under it.
        shadow.color = Shadow; shadow.cornerRadius = ModeRadius; shadow.raycastTarget = false;
        Image face = Ui.Rect(w, go, "Face", Vector2.Zero, ModeSize).AddComponent<Image>();
        face.cornerRadius = ModeRadius;

        Ui.Icon(w, go, "Badge", new Vector2(-305, 0), 130, Shape.Circle, accent);
        Ui.Icon(w, go, "Play", new Vector2(-298, 0), 62, Shape.Play, Color.White);

        var b = go.AddComponent<SelectModeButton>();
        b.mode = mode;
        b.tModeName = Ui.Text(w, go, "Name", new Vector2(-30, 36), new Vector2(400, 84), NameFont);
        b.tModeName.alignment = TextAlign.Left; b.tModeName.color = Palette.Slate;
        b.tProgress = Ui.Text(w, go, "Progress", new Vector2(250, 36), new Vector2(240, 70), ProgressFont);
        b.tProgress.alignment = TextAlign.Right; b.tProgress.color = Muted;

        Image track = Ui.Rect(w, go, "Track", new Vector2(60, -44), new Vector2(500, 26)).AddComponent<Image>();
        track.color = Track; track.cornerRadius = 13; track.raycastTarget = false;
        // The fill has the same place and size as the track and comes after it, so it covers the
        // track from one end as it grows.
        b.iProgress = Ui.Rect(w, go, "Fill", new Vector2(60, -44), new Vector2(500, 26)).AddComponent<Image>();
        b.iProgress.color = accent; b.iProgress.cornerRadius = 13; b.iProgress.raycastTarget = false;
        // The share runs from 0 to 1 of the 500-unit bar, so 0.5 would show 250 units; the bar
        // begins empty.
        b.iProgress.fillMethod = FillMethod.Horizontal; b.iProgress.fillAmount = 0;

        // GotoSelectLevel takes the mode as a number. Each call of this method has its own m, so
        // each button's listener keeps its own mode.
        int m = (int)mode;
        go.AddComponent<Button>().onClick.AddListener(() => menu.GotoSelectLevel(m));
    }

    /// <summary>"Play level N" of the mode last played, under the mode buttons, in that mode's colour.</summary>
    static void PlayLevel(World w, GameObject parent)
    {
        GameObject go = Ui.Rect(w, parent, "PlayLevel", PlayLevelPos, PlayLevelSize);
        Image face = go.AddComponent<Image>();
        face.cornerRadius = PlayLevelSize.Y / 2;
        // Set from the left end: -560 / 2 + 72 = -208, so the icon ends at -180, just before the
        // caption's box begins at 36 - 210 = -174.
        Ui.Icon(w, go, "Play", new Vector2(-PlayLevelSize.X / 2 + 72, 0), 56, Shape.Play, Color.White);
        var b = go.AddComponent<PlayLevelButton>();
        // No colour is set here; the component holds the face so that it can take on the mode's
        // colour.
        b.face = face;
        b.tCaption = Ui.Text(w, go, "Caption", new Vector2(36, 0), new Vector2(420, 80), PlayLevelFont);
        go.AddComponent<Button>().onClick.AddListener(b.OnClick);
    }

    /// <summary>
    /// Needs a child named "Icon" with an Image on it, as Ui.RoundButton's buttons are used here;
    /// the ! marks check nothing at run time.
    /// </summary>
    static Image GetComponentInChildrenIcon(this Button b) => b.gameObject.FindChild("Icon")!.GetComponent<Image>()!;
}
