/*
 * Creates the board scene in code and wires it together: camera, managers, the two cards, the
 * markers and win effect, then the interface, and at last the GameControl that ties them up. Order
 * matters, because GameControl's fields take objects made earlier, and the button listeners and
 * the hint builder need GameControl itself. The tutorial, hint, play screen and remaining screens
 * are left to their own builders, called at the end. Sorting orders set here decide how the world
 * sprites stack: cards lowest, then the dim layer, the light, the midpoint and the cross.
 */
namespace Bendgrid.Game;

/// <summary>The "Main" scene: what a scene editor would hold for the board and its managers.</summary>
public static class MainScene
{
    public const string Name = "Main";
    /// <summary>
    /// With the card sizes 7.4 and 4.2, the play card covers y -5.6 to 1.8 and the goal card 2.2 to
    /// 6.4. That leaves 0.4 between them, so a change to either centre or size has to be checked
    /// against the other card.
    /// </summary>
    const float PlayCardY = -1.9f, GoalCardY = 4.3f;
    // a 3.2-unit grid with more than half a pitch (0.4) of margin, so corner dots clear the round corners
    const float GoalCardSize = 4.2f, PlayCardSize = 7.4f;
    // the bend counter, in the top panel's units: left of the goal card, clear of the screen's edge
    static readonly Vector2 BendsPos = new(-396, -262), BendsSize = new(210, 226);
    static readonly Color BendsFace = new(0, 0, 0, 0.28f), BendsCaption = new(1, 1, 1, 0.8f);

    public static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        cam.background = Palette.Indigo;

        GameObject managers = w.CreateObject("Managers");
        w.CreateObject("GameManager", managers).AddComponent<GameManager>();
        var audio = w.CreateObject("AudioManager", managers).AddComponent<AudioManager>();
        // Effects and music get separate sources, so looping can be switched on for the music
        // alone.
        audio.AS_SOUND = w.CreateObject("Sound", audio.gameObject).AddComponent<AudioSource>();
        audio.AS_MUSIC = w.CreateObject("Music", audio.gameObject).AddComponent<AudioSource>();
        audio.AS_MUSIC.loop = true;
        audio.listAudioStruct = SoundBank.All();
        w.CreateObject("LanguageManager", managers).AddComponent<LanguageManager>();
        w.CreateObject("DailyManager", managers).AddComponent<DailyManager>();
        w.CreateObject("Settings", managers).AddComponent<SettingsKeeper>();

        var config = w.CreateObject("GameConfig", managers).AddComponent<GameConfig>();
        // Builds a new list from Palette.Lines, so adding or removing entries in the config leaves
        // the palette's own collection as it was.
        config.listLineColors = new List<Color>(Palette.Lines);

        // cards
        GameObject goalCard = Card(w, "GoalCard", new Vector3(0, GoalCardY, 0), GoalCardSize);
        // the card slides on local x with local y 0.2, so it hangs under a holder
        GameObject holder = w.CreateObject("PlayArea");
        // The holder sits at y -1.9 - 0.2 = -2.1, so the card at -1.9 is exactly 0.2 above it, the
        // local height the slide works with.
        holder.transform.position = new Vector3(0, PlayCardY - 0.2f, 0);
        GameObject card = Card(w, "Card", new Vector3(0, PlayCardY, 0), PlayCardSize);
        // Parented after both are placed: the local y of 0.2 comes from the card keeping its world
        // position here.
        card.SetParent(holder);

        // markers and the win effect
        GameObject mid = w.CreateObject("MidPoint");
        var midSprite = mid.AddComponent<SpriteRenderer>();
        midSprite.shape = Shape.Ring; midSprite.size = new Vector2(0.75f, 0.75f); midSprite.thickness = 0.16f;
        // Disabled through the renderer, so the object itself stays active; GameControl is given
        // both the object and this renderer.
        midSprite.sortingOrder = 16; midSprite.enabled = false;
        GameObject cross = w.CreateObject("Cross");
        var crossSprite = cross.AddComponent<SpriteRenderer>();
        crossSprite.shape = Shape.Cross; crossSprite.size = new Vector2(0.6f, 0.6f); crossSprite.color = Palette.Cross; crossSprite.sortingOrder = 17; crossSprite.thickness = 0.16f;
        // The cross keeps its renderer enabled and is put out of use by position instead, at the
        // place Line.NoCross names.
        cross.transform.position = Line.NoCross;
        GameObject black = w.CreateObject("BlackLayer");
        var dim = black.AddComponent<SpriteRenderer>();
        // Order 12 lies above the card faces at 1 and below the light at 15 and the markers at 16
        // and 17, so those stay bright while the rest is dimmed.
        dim.shape = Shape.Rectangle; dim.size = new Vector2(20, 30); dim.color = new Color(0.05f, 0.04f, 0.12f, 0.6f); dim.sortingOrder = 12;
        black.SetActive(false);
        GameObject light = w.CreateObject("LightEffect");
        var lightSprite = light.AddComponent<SpriteRenderer>();
        // The shine texture varies only across its width, so stretching it to a strip 24 units
        // long does not distort it.
        lightSprite.shape = Shape.Texture; lightSprite.texture = Icons.WinShine; lightSprite.size = new Vector2(2.8f, 24);
        // Drawn only where a sprite mask covers it, which confines the sweep to the masked shapes
        // instead of the whole board.
        lightSprite.sortingOrder = 15; lightSprite.maskInteraction = MaskInteraction.VisibleInsideMask;
        // Waits tilted and far to the left at x -12, the starting place for a sweep.
        light.transform.localRotationZ = -40; light.transform.position = new Vector3(-12, 0, 0);

        // the interface
        Canvas canvas = Canvas.Create(w, "Canvas");
        GameObject top = Ui.Rect(w, canvas.gameObject, "TopPanel", new Vector2(0, 840), new Vector2(1080, 140));
        Label level = Ui.Text(w, top, "Level", new Vector2(0, 0), new Vector2(600, 100), 72);
        GameObject coins = Ui.Rect(w, top, "Coins", new Vector2(380, 0), new Vector2(260, 90));
        Ui.Icon(w, coins, "CoinIcon", new Vector2(-80, 0), 70, Shape.Coin, Palette.Gold);
        Label coinValue = Ui.Text(w, coins, "CoinValue", new Vector2(62, 0), new Vector2(160, 80), 56);
        coinValue.alignment = TextAlign.Left;
        // Placed relative to the top panel, whose centre is at y 840, so its own centre is at 840
        // - 262 = 578. It spans x -501 to -291, inside the panel's left end at -540.
        GameObject bends = Ui.Rect(w, top, "Bends", BendsPos, BendsSize);
        Image bendsFace = bends.AddComponent<Image>();
        bendsFace.color = BendsFace; bendsFace.cornerRadius = 40; bendsFace.raycastTarget = false;
        Label bendsCaption = Ui.Text(w, bends, "BendsCaption", new Vector2(0, 70), new Vector2(200, 48), 36);
        bendsCaption.color = BendsCaption;
        Label bendsValue = Ui.Text(w, bends, "BendsValue", new Vector2(0, 6), new Vector2(200, 96), 84);
        // the par under the count, so the target is known before the win
        Label bendsBest = Ui.Text(w, bends, "BendsBest", new Vector2(0, -68), new Vector2(200, 48), 36);
        bendsBest.color = BendsCaption;

        GameObject bottom = Ui.Rect(w, canvas.gameObject, "BottomBar", new Vector2(0, -792), new Vector2(1080, 200));
        Button undo = Ui.RoundButton(w, bottom, "Undo", new Vector2(-260, 0), Shape.Undo);
        Button replay = Ui.RoundButton(w, bottom, "Restart", new Vector2(0, 0), Shape.Restart);
        Button hint = Ui.RoundButton(w, bottom, "Hint", new Vector2(260, 0), Shape.Bulb);
        // Only the hint button of these three gets a Shaker, left at its default amplitude.
        hint.gameObject.AddComponent<Shaker>();
        // A child of the hint button, so the badge and its count move along when the button
        // shakes.
        Image badge = Ui.Icon(w, hint.gameObject, "Badge", new Vector2(55, 55), 64, Shape.Circle, Palette.Badge);
        Label hintCount = Ui.Text(w, badge.gameObject, "HintCount", Vector2.Zero, new Vector2(64, 64), 38);

        // the board controller and its templates
        var gc = w.CreateObject("GameControl").AddComponent<GameControl>();
        gc.card = card; gc.goalCard = goalCard;
        gc.midPoint = mid; gc.midPointRender = midSprite; gc.crossSprite = cross;
        gc.blackLayer = black; gc.lightEffect = light;
        // Two separate templates, because cells on the play card and cells on the goal card are
        // built with different play flags.
        gc.pointCellTemplate = Templates.Cell(w, "PointCell", play: true);
        gc.pointCellTemplateGoal = Templates.Cell(w, "PointCellGoal", play: false);
        gc.lineObjectTemplate = Templates.Line(w);
        gc.topObj = top; gc.bottomObj = bottom; gc.bottomRect = bottom.GetComponent<RectTransform>();
        gc.tLevel = level; gc.tCoinValue = coinValue; gc.tHintCount = hintCount;
        gc.tBends = bendsValue; gc.tBendsCaption = bendsCaption; gc.tBendsBest = bendsBest;
        GameObject zoom = w.CreateObject("GoalZoom");
        // Same centre and same size as the play card, so the enlarged goal lies right over it.
        zoom.transform.position = new Vector3(0, PlayCardY, 0);
        gc.goalZoom = zoom.AddComponent<GoalZoom>();
        gc.goalZoom.Build(PlayCardSize);
        gc.bUndo = undo; gc.bReplay = replay; gc.bHint = hint;
        // The listeners are bound to this GameControl instance, which is why they are added here
        // and not where the buttons are made.
        undo.onClick.AddListener(gc.Undo);
        replay.onClick.AddListener(gc.RestartLevel);
        config.tutorialControl = TutorialLayer.Build(w);
        HintBuilder.Build(w, gc);


        GameObject play = w.CreateObject("GameplayScreen", canvas.gameObject);
        // CreateObject is used here instead of Ui.Rect, so the RectTransform has to be added by
        // hand.
        play.AddComponent<RectTransform>();
        PlayScreen.Build(w, canvas.gameObject, play);
        play.AddComponent<GW_PLAY>();
        // Switched off only after its contents are built, and handed to Screens.Build in that
        // state.
        play.SetActive(false);
        Screens.Build(w, play);
    }

    /// <summary>
    /// Makes a card as an empty object with two sprites under it, so moving the parent moves shadow
    /// and face together. The shadow has the same size and shows only as a strip 0.14 high below
    /// the face.
    /// </summary>
    static GameObject Card(World w, string name, Vector3 at, float size)
    {
        GameObject card = w.CreateObject(name);
        card.transform.position = at;
        var shadow = w.CreateObject("Shadow", card).AddComponent<SpriteRenderer>();
        shadow.shape = Shape.RoundedRectangle; shadow.size = new Vector2(size, size); shadow.color = Palette.CardShadow;
        shadow.transform.localPosition = new Vector3(0, -0.14f, 0);
        var face = w.CreateObject("Face", card).AddComponent<SpriteRenderer>();
        // Order 1 puts the face above the shadow, which keeps the default order.
        face.shape = Shape.RoundedRectangle; face.size = new Vector2(size, size); face.color = Palette.Card; face.sortingOrder = 1;
        return card;
    }
}
