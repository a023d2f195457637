/*
 * Builds a canvas above the HUD with two promotion menus, and puts the more-games button into the
 * place the HUD keeps for it. Interstitial and Offerwall both start from Menu, which makes the dim
 * layer, the body and the open and close behaviour, and then fill the body and hand its parts to
 * their own component. One CrosspromotionMenuManager on the canvas is given both exit buttons and
 * both menu objects. The menus share one set of store links and start inactive. Build needs a
 * finished HUD, because MoreGames looks up a named child in it.
 */
namespace Bendgrid.Game;

/// <summary>
/// The promotion canvas "CanvasPromotion" with its two menus (the promotion interstitial and the
/// offerwall), and the more-games icon in its place on the HUD.
/// </summary>
internal static class PromotionViewBuilder
{
    public const int SortingOrder = 30; // over the HUD and its popups
    const float OpenSeconds = 0.25f, OpenScale = 0.92f;
    static readonly Color Dim = new(0.03f, 0.02f, 0.09f, 0.86f), Frame = Color.White, Shadow = new(0, 0, 0, 0.3f), Muted = Color.Hex("#6B6F85");

    // interstitial
    static readonly Vector2 CoverSize = new(846, 1504), CoverPos = new(0, -50), CaptionPos = new(-50, 800), InterExitPos = new(420, 800);
    /// <summary>
    /// The caption runs from x -440 to 340, which keeps it clear of the exit button centred at 420
    /// on the same line.
    /// </summary>
    static readonly Vector2 CaptionSize = new(780, 70);
    const float FramePad = 14, CaptionFont = 40;

    // offerwall
    static readonly Vector2 PanelPos = new(0, -30), PanelSize = new(980, 1560), TitlePos = new(0, 680), WallExitPos = new(410, 680);
    /// <summary>
    /// The cover keeps a 16:9 shape, 880 by 495, and spans y 82.5 to 577.5 in the panel, so the
    /// info strip below, whose top is at 80, just clears it.
    /// </summary>
    static readonly Vector2 FeaturedPos = new(0, 330), FeaturedSize = new(880, 495);
    /// <summary>
    /// Placed over the cover: a button 110 wide at x 380 ends at 435, just inside the cover's edge
    /// at 440.
    /// </summary>
    static readonly Vector2 PrevPos = new(-380, 330), NextPos = new(380, 330), PageButtonSize = new(110, 110);
    static readonly Vector2 FeaturedIconPos = new(-340, 0), FeaturedIconSize = new(150, 150), FeaturedNamePos = new(80, 32), FeaturedNameSize = new(640, 80);
    static readonly Vector2 FeaturedHintPos = new(80, -42);
    /// <summary>
    /// Rows have no width of their own here; the limit of 920 is given to the offerwall component
    /// as maxRowWidth instead.
    /// </summary>
    static readonly Vector2 RowUpPos = new(0, -250), RowDownPos = new(0, -560), RowSize = new(0, 280);
    /// <summary>
    /// Within the entry's height of 280, the icon covers y -65 to 125 and the name -135 to -75, so
    /// the two do not meet. The name is 40 wider than the entry and reaches 20 past it on each
    /// side.
    /// </summary>
    static readonly Vector2 EntrySize = new(300, 280), EntryIconPos = new(0, 30), EntryIconSize = new(190, 190), EntryNamePos = new(0, -105), EntryNameSize = new(340, 60);
    const float MaxRowWidth = 920, PanelRadius = 56, TitleFont = 72, NameFont = 56, HintFont = 36, EntryFont = 36;

    // more-games icon
    static readonly Vector2 MoreGamesFace = new(140, 140), MoreGamesIcon = new(112, 112);

    public static void Build(World w, GameCanvas hud)
    {
        var links = new StoreLinks { storeWebBase = HudBuilder.StoreWebBase, storeAppLink = HudBuilder.StoreWebBase + PromotionLists.StorePath };

        Canvas canvas = Canvas.Create(w, CrosspromotionMenuManager.CanvasName, SortingOrder);
        var manager = canvas.gameObject.AddComponent<CrosspromotionMenuManager>();
        var inter = Interstitial(w, canvas.gameObject, links, manager);
        var wall = Offerwall(w, canvas.gameObject, links, manager);
        // The manager holds the same two objects that are switched off below, so it can reach them
        // while they are inactive.
        manager.disabledObjects.Add(inter.gameObject);
        manager.disabledObjects.Add(wall.gameObject);
        inter.gameObject.SetActive(false);
        wall.gameObject.SetActive(false);
        // This component goes on the canvas object, which stays active here, and not on the
        // interstitial, which has just been switched off.
        canvas.gameObject.AddComponent<PromotionOnMenu>().interstitial = inter;

        MoreGames(w, hud);
        // The hook is static and captures this world: it asks again on every call instead of
        // keeping an answer, and building another world replaces it.
        GameCanvas.isPromotionOn = () => Crosspromotion.HasAppsToShow(w);
    }

    static CrosspromotionInterstital Interstitial(World w, GameObject parent, StoreLinks links, CrosspromotionMenuManager manager)
    {
        GameObject menu = Menu(w, parent, CrosspromotionInterstital.ObjectName, out GameObject body);
        var inter = menu.AddComponent<CrosspromotionInterstital>();
        inter.links = links;

        // The frame is 14 wider than the cover on each side, 874 by 1532 in all, and is made first
        // so that the cover lies on top and leaves a white border.
        Image frame = Ui.Rect(w, body, "Frame", CoverPos, CoverSize + new Vector2(FramePad * 2)).AddComponent<Image>();
        frame.color = Frame; frame.cornerRadius = 28; frame.raycastTarget = false;
        GameObject cover = Ui.Rect(w, body, "Cover", CoverPos, CoverSize);
        inter.cover = cover.AddComponent<RawImage>();
        inter.coverButton = cover.AddComponent<Button>();

        Label caption = Ui.Text(w, body, "Caption", CaptionPos, CaptionSize, CaptionFont);
        LocalText.On(caption, LanguageKey.more_from_makers);
        inter.exitButton = Ui.RoundButton(w, body, "Exit", InterExitPos, Shape.Cross);
        // The menu component and the manager hold the same button, so replacing it means setting
        // both fields.
        manager.exitInterstitial = inter.exitButton;
        return inter;
    }

    static CrosspromotionOfferwall Offerwall(World w, GameObject parent, StoreLinks links, CrosspromotionMenuManager manager)
    {
        GameObject menu = Menu(w, parent, CrosspromotionOfferwall.ObjectName, out GameObject body);
        var wall = menu.AddComponent<CrosspromotionOfferwall>();
        wall.links = links;
        wall.maxRowWidth = MaxRowWidth;

        Image shadow = Ui.Rect(w, body, "Shadow", PanelPos + new Vector2(0, -18), PanelSize).AddComponent<Image>();
        shadow.color = Shadow; shadow.cornerRadius = PanelRadius; shadow.raycastTarget = false;
        // Everything from here to the rows is a child of the panel, so those positions count from
        // the panel's centre at y -30 and move along with it.
        GameObject panel = Ui.Rect(w, body, "Panel", PanelPos, PanelSize);
        Image face = panel.AddComponent<Image>();
        face.cornerRadius = PanelRadius;

        Label title = Ui.Text(w, panel, "Title", TitlePos, new Vector2(700, 100), TitleFont);
        LocalText.On(title, LanguageKey.more_games); title.color = Palette.Slate;
        wall.ExitOfferwall = Ui.RoundButton(w, panel, "Exit", WallExitPos, Shape.Cross);
        manager.exitOfferwall = wall.ExitOfferwall;

        GameObject featured = Ui.Rect(w, panel, "Featured", FeaturedPos, FeaturedSize);
        // Picture and button share one object, so a press anywhere on the cover counts as a press
        // on the promoted app.
        wall.cover = featured.AddComponent<RawImage>();
        wall.PromoApp = featured.AddComponent<Button>();
        wall.Previous = PageButton(w, panel, "Previous", PrevPos, Icons.ChevronLeft);
        wall.Next = PageButton(w, panel, "Next", NextPos, Icons.ChevronRight);

        GameObject info = Ui.Rect(w, panel, "FeaturedInfo", new Vector2(0, 0), new Vector2(880, 160));
        wall.appIcon = Ui.Rect(w, info, "FeaturedIcon", FeaturedIconPos, FeaturedIconSize).AddComponent<RawImage>();
        wall.appName = Ui.Text(w, info, "FeaturedName", FeaturedNamePos, FeaturedNameSize, NameFont);
        wall.appName.alignment = TextAlign.Left; wall.appName.color = Palette.Slate; wall.appName.oneLine = true;
        Label hint = Ui.Text(w, info, "FeaturedHint", FeaturedHintPos, FeaturedNameSize, HintFont);
        LocalText.On(hint, LanguageKey.picture_store_page); hint.alignment = TextAlign.Left; hint.color = Muted; hint.bold = false;

        // each row's content moves inside a holder, as a scroll view's content does
        wall.ContentUp = Ui.Rect(w, Ui.Rect(w, panel, "RowUp", RowUpPos, RowSize), "ContentUp", Vector2.Zero, RowSize).GetComponent<RectTransform>();
        wall.ContentDown = Ui.Rect(w, Ui.Rect(w, panel, "RowDown", RowDownPos, RowSize), "ContentDown", Vector2.Zero, RowSize).GetComponent<RectTransform>();
        wall.appTemplate = EntryTemplate(w, links);
        return wall;
    }

    static GameObject EntryTemplate(World w, StoreLinks links)
    {
        // A template is not made through Ui.Rect, so its RectTransform has to be added by hand
        // before it can be given a size.
        GameObject t = w.CreateTemplate("OfferwallApp");
        t.AddComponent<RectTransform>().sizeDelta = EntrySize;
        // the whole entry takes the press, its name as well as its icon
        Image hit = t.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0f);
        t.AddComponent<Button>();
        var app = t.AddComponent<CrosspromotionOfferwallApp>();
        app.links = links;
        Ui.Rect(w, t, "Icon", EntryIconPos, EntryIconSize).AddComponent<RawImage>();
        app.appName = Ui.Text(w, t, "Name", EntryNamePos, EntryNameSize, EntryFont);
        app.appName.color = Palette.Slate; app.appName.oneLine = true;
        return t;
    }

    static Button PageButton(World w, GameObject parent, string name, Vector2 pos, Texture icon)
    {
        // RoundButton is asked for a textured icon, then its child "Icon" gets the chevron. The
        // lookups assume that child and its Image exist; renaming it in the kit would break this
        // with a null reference.
        Button b = Ui.RoundButton(w, parent, name, pos, Shape.Texture);
        b.GetComponent<RectTransform>()!.sizeDelta = PageButtonSize;
        RectTransform iconRect = b.gameObject.FindChild("Icon")!.GetComponent<RectTransform>()!;
        // The icon takes 60% of the button, 66 of 110 units, and must be resized along with it.
        iconRect.sizeDelta = PageButtonSize * 0.6f;
        iconRect.gameObject.GetComponent<Image>()!.texture = icon;
        return b;
    }

    /// <summary>A full-screen menu: a dim layer that takes every press, and a body that opens with a short fade and grow.</summary>
    static GameObject Menu(World w, GameObject parent, string name, out GameObject body)
    {
        GameObject menu = Ui.Rect(w, parent, name, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var group = menu.AddComponent<CanvasGroup>();
        var animator = menu.AddComponent<Animator>();
        menu.AddComponent<CrosspromotionMenu>()._animator = animator;
        // The dim layer is a sibling of the body, not its child: it fades with the whole menu
        // through the group, but does not shrink with the body, which would bare the screen's
        // edges.
        Image dim = Ui.Rect(w, menu, "Dim", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).AddComponent<Image>();
        dim.shape = Shape.Rectangle; dim.color = Dim;
        GameObject content = Ui.Rect(w, menu, "Body", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        body = content;
        Action<float> fade = v => group.alpha = v;
        animator.OnBool(CrosspromotionMenu.IsOpenParameter, true, "Open", () =>
        {
            // Reopening during a running animation would leave two tweens writing the same alpha
            // and scale, so the earlier ones go first.
            w.Tweens.Kill(menu);
            group.alpha = 0f;
            // Start values are set at once, before the tweens run, so the menu does not show at
            // full size and strength first.
            content.transform.localScale = new Vector3(OpenScale, OpenScale, 1);
            w.Tweens.Value(menu, 0f, 1f, OpenSeconds, fade).SetUnscaled();
            // The scale tween acts on the body but is owned by the menu, so killing the menu's
            // tweens stops it together with the fade. OutBack overshoots full size a little before
            // it settles at 1.
            w.Tweens.Scale(content, Vector3.One, OpenSeconds).SetEase(Ease.OutBack).SetOwner(menu).SetUnscaled();
        });
        // Closing has no animation: it stops what runs and returns to the resting look. Alpha ends
        // at 1, so this step alone does not hide the menu.
        animator.OnBool(CrosspromotionMenu.IsOpenParameter, false, "Closed", () =>
        {
            w.Tweens.Kill(menu);
            w.Tweens.Kill(content);
            group.alpha = 1f;
            content.transform.localScale = Vector3.One;
        });
        return menu;
    }

    static void MoreGames(World w, GameCanvas hud)
    {
        // The HUD must already hold a child of this name; the button is placed inside it and the
        // component goes on the place itself, not on the button's face.
        GameObject place = hud.gameObject.FindChild(GameCanvas.MoreGamesName)!;
        GameObject face = Ui.Rect(w, place, "Button", Vector2.Zero, MoreGamesFace);
        Image bg = face.AddComponent<Image>();
        bg.color = Palette.Button; bg.cornerRadius = 36;
        face.AddComponent<Button>();
        var more = place.AddComponent<CrosspromotionMoreGames>();
        more.Icon = Ui.Rect(w, face, "Icon", Vector2.Zero, MoreGamesIcon).AddComponent<RawImage>();
        // The icon covers 112 of the face's 140 units, so it must let presses through to the
        // button behind it.
        more.Icon.raycastTarget = false;
    }
}
