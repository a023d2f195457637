/*
 * Lays out the mode-complete card under a given parent and returns its ModeCompleteCard, whose
 * fields hold the labels to fill in later. Build gives those labels no words and the mode's name
 * no colour, so both have to be set before the card is shown. The root is switched off at the end,
 * and pressing the button calls the card's Close.
 */
namespace Bendgrid.Game;

/// <summary>The mode-complete card: a star, the words, the mode's name in its colour, and the way to the menu.</summary>
internal static class ModeCompleteScreen
{
    /// <summary>
    /// The card spans y from -370 to 450, so the button, whose lower edge is at -328, keeps 42
    /// units of margin.
    /// </summary>
    static readonly Vector2 CardPos = new(0, 40), CardSize = new(800, 820);
    const float CardRadius = 64;
    static readonly Vector2 StarPos = new(0, 300), TitlePos = new(0, 130), ModePos = new(0, 20), BodyPos = new(0, -100), ButtonPos = new(0, -260), ButtonSize = new(480, 136);
    const float StarSize = 200, TitleFont = 76, ModeFont = 64, BodyFont = 44, ButtonFont = 58;
    static readonly Color Muted = Color.Hex("#6B6F85");

    public static ModeCompleteCard Build(World w, GameObject parent)
    {
        GameObject root = Ui.Rect(w, parent, "ModeComplete", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var card = root.AddComponent<ModeCompleteCard>();
        Ui.Card(w, root, CardPos, CardSize, CardRadius);
        Ui.Icon(w, root, "Star", StarPos, StarSize, Shape.Star, Palette.Gold);
        card.tTitle = Ui.Text(w, root, "Title", TitlePos, new Vector2(740, 100), TitleFont);
        card.tTitle.color = Palette.Slate;
        card.tMode = Ui.Text(w, root, "ModeName", ModePos, new Vector2(740, 90), ModeFont);
        card.tBody = Ui.Text(w, root, "Body", BodyPos, new Vector2(700, 120), BodyFont);
        card.tBody.color = Muted;
        GameObject button = Ui.Rect(w, root, "ToMenu", ButtonPos, ButtonSize);
        Image face = button.AddComponent<Image>();
        face.color = MenuScreen.Accents[0]; face.cornerRadius = ButtonSize.Y / 2;
        card.tButton = Ui.Text(w, button, "Caption", Vector2.Zero, ButtonSize, ButtonFont);
        button.AddComponent<Button>().onClick.AddListener(card.Close);
        root.SetActive(false);
        return card;
    }
}
