/*
 * Creates canvas objects in one common way: the other helpers start from Rect and add the
 * component they are named for. Callers get that component back and set the remaining properties
 * themselves.
 */
namespace Bendgrid.Game;

/// <summary>Small builders for canvas objects.</summary>
internal static class Ui
{
    public static GameObject Rect(World w, GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        GameObject go = w.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return go;
    }

    public static Label Text(World w, GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize)
    {
        // Only the font size is set; text, colour and weight keep the label's defaults until the
        // caller changes them.
        Label l = Rect(w, parent, name, pos, size).AddComponent<Label>();
        l.fontSize = fontSize;
        return l;
    }

    public static Image Icon(World w, GameObject parent, string name, Vector2 pos, float size, Shape shape, Color color)
    {
        Image i = Rect(w, parent, name, pos, new Vector2(size, size)).AddComponent<Image>();
        // Icons take no pointer hits, so a press on one can reach the button it decorates.
        i.shape = shape; i.color = color; i.raycastTarget = false;
        return i;
    }

    /// <summary>A popup's white card with its soft shadow a little below it.</summary>
    public static Image Card(World w, GameObject parent, Vector2 pos, Vector2 size, float radius)
    {
        // Made before the card, so the card covers all but the lower rim that the shift of 16
        // leaves visible. Only the card is returned.
        Image shadow = Rect(w, parent, "Shadow", pos + new Vector2(0, -16), size).AddComponent<Image>();
        shadow.color = Palette.PopupShadow; shadow.cornerRadius = radius; shadow.raycastTarget = false;
        Image card = Rect(w, parent, "Card", pos, size).AddComponent<Image>();
        card.cornerRadius = radius;
        return card;
    }

    public static Button RoundButton(World w, GameObject parent, string name, Vector2 pos, Shape icon)
    {
        GameObject go = Rect(w, parent, name, pos, new Vector2(150, 150));
        var bg = go.AddComponent<Image>();
        bg.shape = Shape.Circle; bg.color = Palette.Button;
        // Callers restyle the picture through the child name "Icon", so renaming it breaks them.
        Icon(w, go, "Icon", Vector2.Zero, 84, icon, Palette.ButtonIcon);
        return go.AddComponent<Button>();
    }
}
