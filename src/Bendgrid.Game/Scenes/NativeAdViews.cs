/*
 * Builds native ad slots from a layout record, so one routine serves the pause popup, the win
 * popup and the level-select page. Build creates the view component of the type the caller asks
 * for, then three holders of equal size over the same card: the network's ad, the promoted app and
 * the loading blocks. The view's fields point at these holders and their parts, and the small
 * helpers make the pieces that the holders share. A new slot shows only the loading holder until
 * something switches the others on.
 */
namespace Bendgrid.Game;

/// <summary>Where the parts of one native ad slot lie, in canvas units from the slot's centre.</summary>
public sealed record NativeAdLayout(
    Vector2 size, Vector2 iconPos, float iconSize, Vector2 titlePos, Vector2 titleSize, float titleFont,
    Vector2 ctaPos, Vector2 ctaSize, Vector2 tagPos, Vector2 choicesPos, Vector2 coverPos, Vector2 coverSize);

/// <summary>
/// Native ad slots: a white card with the network's ad, the fallback (a promoted app) and the loading
/// placeholders in three holders over each other.
/// </summary>
public static class NativeAdViews
{
    /// <summary>Below the pause popup's card.</summary>
    public static readonly NativeAdLayout Pause = new(new(900, 260), new(-330, 0), 170, new(90, 48), new(540, 70), 46,
        new(150, -58), new(380, 88), new(-395, 100), new(418, 98), Vector2.Zero, Vector2.Zero);

    /// <summary>Below the win popup's card, with the ad's picture on its left; low enough to leave the bottom bar free.</summary>
    public static readonly NativeAdLayout Win = new(new(940, 260), new(80, 56), 96, new(305, 50), new(300, 96), 40,
        new(200, -62), new(400, 90), new(-410, 102), new(436, 108), new(-250, 0), new(380, 214));

    /// <summary>Under the level buttons of a level-select page.</summary>
    public static readonly NativeAdLayout Page = new(new(930, 200), new(-370, 0), 140, new(40, 38), new(620, 64), 42,
        new(250, -44), new(320, 78), new(-236, -44), new(438, 70), Vector2.Zero, Vector2.Zero);

    static readonly Color Shadow = new(0, 0, 0, 0.22f), Placeholder = Color.Hex("#E6E8EF"), AdTag = Color.Hex("#FFB400"), OursTag = Color.Hex("#7B61FF"), Cta = Color.Hex("#00A699");
    const float Radius = 40;

    /// <summary>
    /// The caller picks the view type T, which must derive from NativeAdBase and have a
    /// parameterless constructor; positions in the layout count from the centre of the slot.
    /// </summary>
    public static T Build<T>(World w, GameObject parent, string name, Vector2 pos, NativeAdLayout l) where T : NativeAdBase, new()
    {
        GameObject root = Ui.Rect(w, parent, name, pos, l.size);
        var view = root.AddComponent<T>();
        root.AddComponent<NativeAdFixer>();
        // A zero cover size means the layout has no picture: Pause and Page give false, Win with
        // 380 by 214 gives true. It is set before the holders are built, because each of them
        // reads it to decide whether to make a cover.
        view.hasCoverPhoto = l.coverSize != Vector2.Zero;
        Image shadow = Ui.Rect(w, root, "Shadow", new Vector2(0, -12), l.size).AddComponent<Image>();
        shadow.color = Shadow; shadow.cornerRadius = Radius; shadow.raycastTarget = false;
        Image card = Ui.Rect(w, root, "Card", Vector2.Zero, l.size).AddComponent<Image>();
        card.cornerRadius = Radius;

        // the network's ad
        GameObject ad = Ui.Rect(w, root, "AdHolder", Vector2.Zero, l.size);
        view.admobNativeAdHolder = ad;
        // Cover is a collection, so the picture is added to it, while the icon and the other parts
        // are single fields.
        if (view.hasCoverPhoto) view.cover.Add(Slot(w, ad, "Cover", l.coverPos, l.coverSize));
        view.icon = Slot(w, ad, "Icon", l.iconPos, new Vector2(l.iconSize, l.iconSize));
        // The view keeps the title and the call to action as game objects, whereas the promoted
        // view further down keeps its title as a Label.
        view.titleText = Title(w, ad, l).gameObject;
        view.callToActionText = CallToAction(w, ad, l, Cta).gameObject;
        Tag(w, ad, l.tagPos, LanguageKey.ad, AdTag, 120);
        view.adChoice = Slot(w, ad, "AdChoices", l.choicesPos, new Vector2(36, 36));

        // the fallback: a promoted app of ours
        GameObject ours = Ui.Rect(w, root, "PromotedHolder", Vector2.Zero, l.size);
        view.crossPromoNativeAdHolder = ours;
        var promoted = ours.AddComponent<PromotedAppView>();
        view.promotedView = promoted;
        if (view.hasCoverPhoto) promoted.picture = Slot(w, ours, "Picture", l.coverPos, l.coverSize).GetComponent<RawImage>();
        promoted.icon = Slot(w, ours, "Icon", l.iconPos, new Vector2(l.iconSize, l.iconSize)).GetComponent<RawImage>();
        promoted.appName = Title(w, ours, l);
        // The caption is fixed for a promoted app, so it is bound to a language key here; the
        // network ad's caption above is left without text.
        LocalText.On(CallToAction(w, ours, l, OursTag), LanguageKey.play);
        Tag(w, ours, l.tagPos, LanguageKey.our_game, OursTag, 150);
        Image hit = ours.AddComponent<Image>();
        // Fully transparent but still a raycast target, so the whole slot reacts to a tap. The
        // pictures, pill and tag inside turn their raycasts off and do not get in its way.
        hit.color = Color.White.WithAlpha(0f);
        ours.AddComponent<Button>().onClick.AddListener(view.OpenDualAd);

        // loading placeholders
        GameObject loading = Ui.Rect(w, root, "LoadingHolder", Vector2.Zero, l.size);
        view.loadingHolder = loading;
        if (view.hasCoverPhoto) Block(w, loading, l.coverPos, l.coverSize, 18);
        // Corners scale with the icon: a size of 170 gives a radius of 37.4.
        Block(w, loading, l.iconPos, new Vector2(l.iconSize, l.iconSize), l.iconSize * 0.22f);
        // A bar of 70% of the title's width, moved left by 15% so that both start at the same x.
        // For Pause the width is 540 * 0.7 = 378 and the centre 90 - 81 = 9, so the left edge is
        // -180, the same as 90 - 270.
        Block(w, loading, l.titlePos + new Vector2(-l.titleSize.X * 0.15f, 0), new Vector2(l.titleSize.X * 0.7f, l.titleFont * 0.7f), l.titleFont * 0.35f);
        Block(w, loading, l.ctaPos, l.ctaSize, l.ctaSize.Y / 2);

        // Both ad holders are switched off only after they are filled, which leaves the loading
        // blocks as the sole visible content.
        ad.SetActive(false);
        ours.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes a frame object with the picture inside it and returns the inner one. Resizing the
    /// returned picture leaves the frame at the layout's place and size.
    /// </summary>
    static GameObject Slot(World w, GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        GameObject slot = Ui.Rect(w, parent, name + "Slot", pos, size);
        GameObject image = Ui.Rect(w, slot, name, Vector2.Zero, size);
        // RawImage shows a plain texture, which suits pictures that arrive while the game runs.
        image.AddComponent<RawImage>().raycastTarget = false;
        return image;
    }

    static Label Title(World w, GameObject parent, NativeAdLayout l)
    {
        Label t = Ui.Text(w, parent, "Title", l.titlePos, l.titleSize, l.titleFont);
        t.color = Palette.Slate;
        t.alignment = TextAlign.Left;
        return t;
    }

    /// <summary>
    /// Returns the label and not the pill, since callers only need to set the text. The two are
    /// siblings with the same rectangle, and the pill is created first so the text lies over it.
    /// </summary>
    static Label CallToAction(World w, GameObject parent, NativeAdLayout l, Color face)
    {
        Image pill = Ui.Rect(w, parent, "CallToActionPill", l.ctaPos, l.ctaSize).AddComponent<Image>();
        pill.color = face; pill.cornerRadius = l.ctaSize.Y / 2; pill.raycastTarget = false;
        // The font follows the height of the pill: 88 high gives about 38.7.
        return Ui.Text(w, parent, "CallToAction", l.ctaPos, l.ctaSize, l.ctaSize.Y * 0.44f);
    }

    /// <summary>
    /// Takes the centre of a 64-wide tag as pos and shifts wider ones right by half the extra
    /// width. On Pause, with x -395, a width of 120 moves the centre to -367 and 150 moves it to
    /// -352; both begin at -427.
    /// </summary>
    static void Tag(World w, GameObject parent, Vector2 pos, LanguageKey text, Color face, float width)
    {
        // every tag starts where a 64-wide tag would, whatever its width
        GameObject tag = Ui.Rect(w, parent, "Tag", pos + new Vector2((width - 64) / 2, 0), new Vector2(width, 36));
        Image f = tag.AddComponent<Image>();
        f.color = face; f.cornerRadius = 10; f.raycastTarget = false;
        LocalText.On(Ui.Text(w, tag, "Caption", Vector2.Zero, new Vector2(width, 36), 24), text);
    }

    /// <summary>
    /// One plain grey shape standing in for a part that is still loading; callers pass the radius,
    /// since icon, title and button round differently.
    /// </summary>
    static void Block(World w, GameObject parent, Vector2 pos, Vector2 size, float radius)
    {
        Image b = Ui.Rect(w, parent, "Placeholder", pos, size).AddComponent<Image>();
        b.color = Placeholder; b.cornerRadius = radius; b.raycastTarget = false;
    }
}
