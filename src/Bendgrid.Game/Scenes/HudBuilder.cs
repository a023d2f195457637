/*
 * Assembles the HUD canvas: a root carrying GameCanvas and a CanvasGroup, with the overlay, the
 * popup holder, two counters and the more-games place as its children. Build creates the component
 * first and then fills its fields piece by piece, so the finished GameCanvas needs no lookups for
 * them. Counter makes one pill and returns both its face and its number label. The caller gets the
 * component and the popup holder together in Parts.
 */
namespace Bendgrid.Game;

/// <summary>The HUD canvas: counters, the dark overlay, the more-games place and the parent of every popup.</summary>
internal static class HudBuilder
{
    public const int SortingOrder = 10;
    static readonly Vector2 CoinPos = new(365, 860), HintPos = new(-365, 860), CounterSize = new(250, 96);
    static readonly Vector2 MoreGamesPos = new(410, -800), MoreGamesSize = new(140, 140);
    static readonly Color CounterFace = new(0, 0, 0, 0.28f), Overlay = new(0.03f, 0.02f, 0.09f, 0.62f);
    const float CounterFont = 52, CounterIcon = 64;
    internal const string StoreWebBase = "https://play.google.com";

    public sealed record Parts(GameCanvas hud, GameObject popups);

    public static Parts Build(World w)
    {
        Canvas canvas = Canvas.Create(w, "HudCanvas", SortingOrder);
        GameObject root = canvas.gameObject;
        var hud = root.AddComponent<GameCanvas>();
        hud.canvasGroup = root.AddComponent<CanvasGroup>();
        hud.storeWebBase = StoreWebBase;
        hud.appIdentifier = w.App.identifier;

        GameObject black = Ui.Rect(w, root, "BlackLayer", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        hud.blackLayer = black.AddComponent<Image>();
        hud.blackLayer.shape = Shape.Rectangle;
        hud.blackLayer.color = Overlay;
        // Inactive from the start, so the scene is not dimmed until something activates this
        // object.
        black.SetActive(false);

        GameObject popups = Ui.Rect(w, root, "Popups", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));

        (hud.coinGroup, hud.tCoinValue) = Counter(w, root, "CoinGroup", CoinPos, Shape.Coin, Palette.Gold);
        (hud.hintGroup, hud.tHintValue) = Counter(w, root, "HintGroup", HintPos, Shape.Bulb, Color.Hex("#FFE08A"));

        // the promotion module puts its icon here; until then the place stays empty
        Ui.Rect(w, root, GameCanvas.MoreGamesName, MoreGamesPos, MoreGamesSize).SetActive(false);
        return new Parts(hud, popups);
    }

    static (Image, Label) Counter(World w, GameObject parent, string name, Vector2 pos, Shape icon, Color iconColor)
    {
        GameObject go = Ui.Rect(w, parent, name, pos, CounterSize);
        Image face = go.AddComponent<Image>();
        face.color = CounterFace;
        // Half the height, 96 / 2 = 48, turns both ends into half circles.
        face.cornerRadius = CounterSize.Y / 2;
        // The pill is only a display, so it must not catch taps meant for what lies under it.
        face.raycastTarget = false;
        Ui.Icon(w, go, "Icon", new Vector2(-78, 0), CounterIcon, icon, iconColor);
        Label value = Ui.Text(w, go, "Value", new Vector2(52, 0), new Vector2(150, 80), CounterFont);
        // The icon ends at x -78 + 32 = -46 and the label begins at 52 - 75 = -23; left alignment
        // keeps the first digit there however long the number grows.
        value.alignment = TextAlign.Left;
        return (face, value);
    }
}
