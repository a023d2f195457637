/*
 * Builds the pause popup as one tree of objects and stores its labels and switches on a PausePopup
 * component, which also supplies the press handlers. Build works down from the card and badge
 * through three switch rows to the pills and the ad. Row makes one label and one switch, the
 * switch out of two faces from Switch, and returns both for Build to store. Nothing here hides the
 * popup: Screens.Build adds it to the popup list and deactivates it. Pill is shared with
 * SettingsScreen, so a change to it shows there too.
 */
namespace Bendgrid.Game;

/// <summary>The pause popup: a card with the music, sound and dashed-lines switches, Continue and Menu.</summary>
internal static class PauseScreen
{
    static readonly Vector2 CardPos = new(0, 30), CardSize = new(760, 880);
    const float CardRadius = 64;
    static readonly Vector2 BadgePos = new(0, 400);
    const float BadgeSize = 200, BadgeIcon = 96;
    /// <summary>
    /// Row centres sit 130 apart, in the order music, sound, dashed; Build reads them by index, and
    /// the dashed icon reuses the last one.
    /// </summary>
    static readonly float[] RowY = { 235, 105, -25 };
    const float RowIconX = -280, RowLabelX = -48, LabelWidth = 356, ToggleX = 250, RowIconSize = 72, LabelFont = 52;
    static readonly Vector2 ToggleSize = new(190, 100);
    /// <summary>
    /// A knob shifted by 45 with a radius of 40 ends at 85 of the track's half width of 95, which
    /// leaves the same 10 units at the end as above and below it.
    /// </summary>
    const float KnobSize = 80, KnobOffset = 45;
    static readonly Vector2 NativeAdPos = new(0, -580);
    // beside the badge, in the card's top corner
    static readonly Vector2 CopyCodePos = new(245, 400), CopyCodeSize = new(230, 84);
    static readonly Vector2 ContinuePos = new(0, -175), ContinueSize = new(520, 136), MenuPos = new(0, -322), MenuSize = new(520, 116);
    static readonly Color Muted = Color.Hex("#6B6F85"), On = Color.Hex("#34C759"), Off = Color.Hex("#C9CCD6"), MenuFace = Color.Hex("#EEF0F5");

    public static GameObject Build(World w, GameObject parent)
    {
        GameObject popup = Ui.Rect(w, parent, "PausePopup", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var pause = popup.AddComponent<PausePopup>();

        Ui.Card(w, popup, CardPos, CardSize, CardRadius);

        Ui.Icon(w, popup, "Badge", BadgePos, BadgeSize, Shape.Circle, MenuScreen.Accents[0]);
        Ui.Icon(w, popup, "BadgeIcon", BadgePos, BadgeIcon, Shape.Pause, Color.White);

        (pause.tMusic, pause.musicToggle) = Row(w, popup, "Music", RowY[0], Shape.Note);
        (pause.tSound, pause.soundToggle) = Row(w, popup, "Sound", RowY[1], Shape.Speaker);
        (pause.tDashed, pause.dashedToggle) = Row(w, popup, "Dashed", RowY[2], Shape.None);
        // The dashed row passed Shape.None, so Row left its icon place empty; the dashes fill it
        // at the same x and row height.
        DashesIcon(w, popup, new Vector2(RowIconX, RowY[2]));
        // the popup's handlers first: they read the switch before it flips
        pause.musicToggle.GetComponent<Button>()!.onClick.AddListener(pause.ChangeMusicStatus);
        pause.soundToggle.GetComponent<Button>()!.onClick.AddListener(pause.ChangeSoundStatus);
        pause.dashedToggle.GetComponent<Button>()!.onClick.AddListener(pause.ChangeDashedLines);

        pause.tContinue = Pill(w, popup, "Continue", ContinuePos, ContinueSize, MenuScreen.Accents[0], Color.White, pause.Continue);
        pause.tMenu = Pill(w, popup, "Menu", MenuPos, MenuSize, MenuFace, Palette.Slate, pause.Menu);
        pause.tCopyCode = Pill(w, popup, "CopyCode", CopyCodePos, CopyCodeSize, MenuFace, Palette.Slate, pause.CopyCode);
        NativeAdViews.Build<NativeAdStatic>(w, popup, "NativeAdStatic", NativeAdPos, NativeAdViews.Pause).requestOnActivate = true;
        return popup;
    }

    static (Label, CustomToggle) Row(World w, GameObject popup, string name, float y, Shape icon)
    {
        if (icon != Shape.None) Ui.Icon(w, popup, name + "Icon", new Vector2(RowIconX, y), RowIconSize, icon, Muted);
        Label label = Ui.Text(w, popup, name + "Label", new Vector2(RowLabelX, y), new Vector2(LabelWidth, 80), LabelFont);
        label.color = Palette.Slate;
        label.alignment = TextAlign.Left;
        label.rectTransform.anchoredPosition = new Vector2(RowLabelX, y);

        GameObject toggleObj = Ui.Rect(w, popup, name + "Toggle", new Vector2(ToggleX, y), ToggleSize);
        Image hit = toggleObj.AddComponent<Image>();
        // Fully clear, this image is there to give the button a press area of the whole
        // ToggleSize, since the tracks drawn over it opt out of raycasts.
        hit.color = Color.White.WithAlpha(0f);
        toggleObj.AddComponent<Button>();
        var toggle = toggleObj.AddComponent<CustomToggle>();
        toggle.ON = Switch(w, toggleObj, "ON", On, KnobOffset);
        toggle.OFF = Switch(w, toggleObj, "OFF", Off, -KnobOffset);
        return (label, toggle);
    }

    // three dashes in the row icons' colour: no shape of the kit says "dashed"
    static void DashesIcon(World w, GameObject popup, Vector2 at)
    {
        GameObject icon = Ui.Rect(w, popup, "DashedIcon", at, new Vector2(RowIconSize, RowIconSize));
        for (int i = -1; i <= 1; i++)
        {
            // Dash centres fall at -28, 0 and 28; with a width of 20 that leaves gaps of 8, and
            // the radius of 7 is half the height, so the ends are round.
            Image dash = Ui.Rect(w, icon, "Dash", new Vector2(i * 28, 0), new Vector2(20, 14)).AddComponent<Image>();
            dash.color = Muted; dash.cornerRadius = 7; dash.raycastTarget = false;
        }
    }

    static GameObject Switch(World w, GameObject toggle, string name, Color face, float knobX)
    {
        GameObject state = Ui.Rect(w, toggle, name, Vector2.Zero, ToggleSize);
        Image track = state.AddComponent<Image>();
        track.color = face; track.cornerRadius = ToggleSize.Y / 2; track.raycastTarget = false;
        Ui.Icon(w, state, "Knob", new Vector2(knobX, 0), KnobSize, Shape.Circle, Color.White);
        return state;
    }

    /// <summary>
    /// Returns the caption, not the pill, so the caller can set or keep its text; the pill's own
    /// Image is reached through the caption's parent, as SettingsScreen does. The font follows the
    /// height: 136 high gives about 57.
    /// </summary>
    public static Label Pill(World w, GameObject parent, string name, Vector2 pos, Vector2 size, Color face, Color text, Action onClick)
    {
        GameObject go = Ui.Rect(w, parent, name, pos, size);
        Image img = go.AddComponent<Image>();
        img.color = face; img.cornerRadius = size.Y / 2;
        Label caption = Ui.Text(w, go, "Caption", Vector2.Zero, size, size.Y * 0.42f);
        caption.color = text;
        go.AddComponent<Button>().onClick.AddListener(onClick);
        return caption;
    }
}
