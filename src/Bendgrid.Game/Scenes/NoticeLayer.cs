/*
 * Creates a canvas of its own for notices, with two pill-shaped toasts, and returns the Notices
 * component that holds them. Pill builds both, but only the top one gets an icon and a strike, so
 * those fields are not assigned on the board toast. Both toasts start inactive and let presses
 * through to whatever lies under them.
 */
namespace Bendgrid.Game;

/// <summary>The short words on screen: one place under the top panel, one over the top of the play card.</summary>
internal static class NoticeLayer
{
    const int CanvasOrder = 40; // over the popups and the promotion views, under the keyboard's ring
    static readonly Vector2 TopAt = new(0, 700), BoardAt = new(0, 250);
    const float Height = 96, TextFont = 44, IconSize = 58;
    static readonly Vector2 TopSize = new(560, Height), BoardSize = new(880, Height);

    public static Notices Build(World w)
    {
        GameObject root = w.CreateObject("Notices");
        Canvas canvas = Canvas.Create(w, "NoticeCanvas", CanvasOrder);
        canvas.gameObject.SetParent(root);
        var notices = root.AddComponent<Notices>();
        notices.top = Pill(w, canvas.gameObject, "TopNotice", TopAt, TopSize, withIcon: true);
        notices.board = Pill(w, canvas.gameObject, "BoardNotice", BoardAt, BoardSize, withIcon: false);
        notices.board.onlyInPlay = true;
        return notices;
    }

    static Toast Pill(World w, GameObject parent, string name, Vector2 at, Vector2 size, bool withIcon)
    {
        GameObject go = Ui.Rect(w, parent, name, at, size);
        var toast = go.AddComponent<Toast>();
        toast.group = go.AddComponent<CanvasGroup>();
        toast.group.blocksRaycasts = false;
        toast.face = go.AddComponent<Image>();
        toast.face.cornerRadius = size.Y / 2; toast.face.raycastTarget = false;
        float textShift = 0;
        if (withIcon)
        {
            // For the 560 by 96 pill the icon's centre is at -280 + 72 = -208, and the text moves
            // right by 33.6 to make room.
            Vector2 iconAt = new(-size.X / 2 + size.Y * 0.75f, 0);
            toast.icon = Ui.Icon(w, go, "Icon", iconAt, IconSize, Shape.None, Color.White);
            toast.strike = Ui.Icon(w, go, "Strike", iconAt, IconSize * 0.9f, Shape.Cross, Palette.Badge);
            toast.strike.thickness = 0.1f;
            textShift = size.Y * 0.35f;
        }
        // The text box is narrower than the pill by its height, which keeps words out of the two
        // rounded ends.
        toast.label = Ui.Text(w, go, "Text", new Vector2(textShift, 0), new Vector2(size.X - size.Y, size.Y - 16), TextFont);
        toast.label.raycastTarget = false;
        go.SetActive(false);
        return toast;
    }
}
