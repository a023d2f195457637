/*
 * Builds two full-size popups under one parent, both served by a single ShopControl that sits on
 * the shop. Build creates the pictures and buttons, stores in the control the parts it needs
 * later, and connects the buttons to its methods. The fixed captions are left blank here:
 * ShopTexts and NoVideoTexts receive their labels through Set and fill them on activation. The
 * no-video popup has no control of its own, so its Ok button calls back into the shop's.
 */
namespace Bendgrid.Game;

/// <summary>The shop (a hint for coins or for a video) and the no-video popup that can stand over it.</summary>
internal static class ShopScreen
{
    static readonly Vector2 CardPos = new(0, 30), CardSize = new(760, 920);
    const float CardRadius = 64;
    /// <summary>
    /// ClosePos keeps the cross just inside the card's corner: the card reaches x 380 and y 490,
    /// and a button of 104 centred on (320, 430) ends at 372 and 482, 8 short of both edges. Moving
    /// or resizing the card means moving this too.
    /// </summary>
    static readonly Vector2 ClosePos = new(320, 430), TitlePos = new(0, 380), BulbPos = new(0, 225), DescriptionPos = new(0, 70);
    const float CloseSize = 104, TitleFont = 72, BulbSize = 170, DescriptionFont = 42;
    static readonly Vector2 BuyPos = new(0, -110), VideoPos = new(0, -275), ButtonSize = new(560, 136);
    static readonly Vector2 NoVideoCardSize = new(700, 560), NoVideoTextPos = new(0, 90), NoVideoOkPos = new(0, -150), NoVideoOkSize = new(360, 124);
    static readonly Color Muted = Color.Hex("#6B6F85"), VideoFace = Color.Hex("#00A699"), CloseFace = Color.Hex("#EEF0F5"), NoVideoDim = new(0.03f, 0.02f, 0.09f, 0.45f);

    public static (GameObject shop, GameObject noVideo) Build(World w, GameObject parent)
    {
        GameObject popup = Ui.Rect(w, parent, "ShopPopup", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var shop = popup.AddComponent<ShopControl>();
        Ui.Card(w, popup, CardPos, CardSize, CardRadius);

        Ui.Text(w, popup, "Title", TitlePos, new Vector2(600, 100), TitleFont).color = Palette.Slate;
        Ui.Icon(w, popup, "Bulb", BulbPos, BulbSize, Shape.Bulb, Palette.Gold);
        shop.tDescription = Ui.Text(w, popup, "Description", DescriptionPos, new Vector2(620, 150), DescriptionFont);
        shop.tDescription.color = Muted;
        shop.tDescription.bold = false;

        GameObject buy = Ui.Rect(w, popup, "BuyByCoin", BuyPos, ButtonSize);
        Image buyFace = buy.AddComponent<Image>();
        // Half the height as radius, 136 / 2 = 68, rounds the ends into full half circles.
        buyFace.cornerRadius = ButtonSize.Y / 2;
        Ui.Icon(w, buy, "Coin", new Vector2(-70, 0), 80, Shape.Coin, Palette.Gold);
        Label price = Ui.Text(w, buy, "Price", new Vector2(50, 0), new Vector2(200, 100), 60);
        // Written once from the control's price, so a price changed after the build would not show
        // here. The invariant culture keeps the digits the same in every locale.
        price.text = shop.buy3HintPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shop.bBuyBy100Coin = buy.AddComponent<Button>();
        shop.bBuyBy100Coin.onClick.AddListener(shop.BuyByCoin);

        GameObject video = Ui.Rect(w, popup, "WatchVideo", VideoPos, ButtonSize);
        Image videoFace = video.AddComponent<Image>();
        videoFace.color = VideoFace; videoFace.cornerRadius = ButtonSize.Y / 2;
        Ui.Icon(w, video, "Play", new Vector2(-150, 0), 64, Shape.Play, Color.White);
        Label watch = Ui.Text(w, video, "Caption", new Vector2(40, 0), new Vector2(340, 100), 56);
        shop.bWatchVideo = video.AddComponent<Button>();
        shop.bWatchVideo.onClick.AddListener(shop.ShowVideo);

        Button close = Ui.RoundButton(w, popup, "Close", ClosePos, Shape.Cross);
        // RoundButton makes a button of 150 with an icon of 84 in the common colours; size, face
        // and icon are adjusted afterwards to suit the card. The lookup of "Icon" relies on the
        // child name RoundButton gives.
        close.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(CloseSize, CloseSize);
        close.gameObject.GetComponent<Image>()!.color = CloseFace;
        close.gameObject.FindChild("Icon")!.GetComponent<RectTransform>()!.sizeDelta = new Vector2(52, 52);
        close.onClick.AddListener(shop.Close);

        // The title is found again by its name, so the string must match the one given when the
        // label was made.
        popup.AddComponent<ShopTexts>().Set(popup.FindChild("Title")!.GetComponent<Label>()!, watch);

        // The name comes from ShopControl rather than a literal, so the object and whatever looks
        // it up by that constant stay in step.
        GameObject noVideo = Ui.Rect(w, parent, ShopControl.NoVideoObjectName, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        // its own dim sets it apart from the shop below and keeps the shop's buttons out of reach
        Image dim = Ui.Rect(w, noVideo, "Dim", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).AddComponent<Image>();
        dim.shape = Shape.Rectangle; dim.color = NoVideoDim;
        Ui.Card(w, noVideo, Vector2.Zero, NoVideoCardSize, CardRadius);
        Label message = Ui.Text(w, noVideo, "Message", NoVideoTextPos, new Vector2(600, 200), 48);
        message.color = Palette.Slate;
        Label ok = PauseScreen.Pill(w, noVideo, "Ok", NoVideoOkPos, NoVideoOkSize, MenuScreen.Accents[0], Color.White, shop.CloseNoVideo);
        noVideo.AddComponent<NoVideoTexts>().Set(message, ok);
        return (popup, noVideo);
    }
}

/// <summary>Writes the shop's fixed captions from the language table each time it opens.</summary>
internal sealed class ShopTexts : Component
{
    Label title = null!, watch = null!;
    /// <summary>
    /// Has to run before the first activation, because OnActivated uses both labels without a null
    /// check.
    /// </summary>
    public void Set(Label t, Label v) { title = t; watch = v; }
    protected override void OnActivated()
    {
        // Reading the table on activation rather than at build time lets a language changed in
        // between show at the next opening.
        title.text = LanguageManager.GetText(LanguageKey.iap);
        watch.text = LanguageManager.GetText(LanguageKey.watch);
    }
}

/// <summary>Writes the no-video popup's texts from the language table each time it opens.</summary>
internal sealed class NoVideoTexts : Component
{
    Label message = null!, ok = null!;
    /// <summary>
    /// As with the shop's texts, both labels must be handed over before the popup is activated.
    /// </summary>
    public void Set(Label m, Label o) { message = m; ok = o; }
    protected override void OnActivated()
    {
        message.text = LanguageManager.GetText(LanguageKey.no_video);
        ok.text = LanguageManager.GetText(LanguageKey.ok);
    }
}
