/*
 * Builds the settings screen and connects it to one SettingsControl, which gets the labels, pills,
 * bars and switches as fields and supplies the handlers. Build goes down the rows in RowY order:
 * Label makes the name on the left, and Slider, Switch or PauseScreen.Pill makes the control
 * beside or below it. Switches are given a function that reads the current setting, so they hold
 * no copy of it here. Sample adds a small board between the palette and dashed rows, and Confirm
 * adds the reset dialog last, hidden, over everything else.
 */
namespace Bendgrid.Game;

/// <summary>
/// The settings screen, opened by the menu's gear: language, the two volumes, reduced motion, the line palette
/// with a sample board, dashed lines, text size, fullscreen, and reset progress behind its confirmation.
/// </summary>
internal static class SettingsScreen
{
    static readonly Vector2 TitlePos = new(0, 700), BackPos = new(-400, 700), CardPos = new(0, -130), CardSize = new(980, 1440);
    const float LabelX = -240, LabelWidth = 420, LabelFont = 42, RowHeight = 104;
    // the volumes take two lines each: the name with its value, then the slider across the card
    static readonly float[] RowY = { 520, 410, 250, 70, -50, -170, -290, -410 };
    /// <summary>
    /// The slider sits 80 below its label, so the music row at 410 has its bar at 330 and the sound
    /// row follows at 250, while the one-line rows from 70 down are 120 apart.
    /// </summary>
    const float SliderDrop = 80, VolumeLabelHeight = 70;
    static readonly Vector2 LanguagePillSize = new(156, 84), SizePillSize = new(186, 84);
    /// <summary>
    /// One x for each language and each text size. Pills 156 wide at steps of 164 leave gaps of 8;
    /// a language without an x here would throw in Build's loop.
    /// </summary>
    static readonly float[] LanguageX = { 2, 166, 330 }, SizeX = { 150, 346 };
    const float MinusX = -390, BarX = 0, BarWidth = 600, PlusX = 390, ValueX = 380, StepButton = 84;
    const float SwitchX = 350, KnobSize = 80, KnobOffset = 45;
    static readonly Vector2 SwitchSize = new(190, 100);
    /// <summary>
    /// Centred at y -110, halfway between the palette row at -50 and the dashed row at -170,
    /// because both settings change what it shows.
    /// </summary>
    static readonly Vector2 SamplePos = new(100, -110), SampleSize = new(200, 210);
    static readonly Vector2 ResetPos = new(0, -560), ResetSize = new(620, 116);
    static readonly Color Muted = Color.Hex("#6B6F85"), On = Color.Hex("#34C759"), Off = Color.Hex("#C9CCD6"), PillOff = Color.Hex("#EEF0F5");
    static readonly Color Track = Color.Hex("#E6E8EF"), Danger = Color.Hex("#E63946"), Dim = new(0.05f, 0.04f, 0.12f, 0.7f);

    public static (GameObject screen, SettingsControl control) Build(World w, GameObject parent)
    {
        GameObject screen = Ui.Rect(w, parent, "SettingsScreen", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var c = screen.AddComponent<SettingsControl>();
        c.tTitle = Ui.Text(w, screen, "Title", TitlePos, new Vector2(620, 120), 80);
        Button back = Ui.RoundButton(w, screen, "Back", BackPos, Shape.Texture);
        back.gameObject.FindChild("Icon")!.GetComponent<Image>()!.texture = Icons.Back;
        back.onClick.AddListener(c.Back);
        Ui.Card(w, screen, CardPos, CardSize, 64);

        c.tLanguage = Label(w, screen, "LanguageLabel", RowY[0]);
        Language[] languages = Enum.GetValues<Language>();
        c.languagePills = new Image[languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            // A copy made in each pass for the handler to capture. The loop's i is shared by all
            // the handlers and would be past the end of the array by the time one is pressed.
            Language l = languages[i];
            Label caption = PauseScreen.Pill(w, screen, "Language" + l, new Vector2(LanguageX[i], RowY[0]), LanguagePillSize, PillOff, Palette.Slate, () => c.PickLanguage(l));
            caption.text = SettingsControl.LanguageName(l);
            // Pill returns its caption, so the face to be recoloured is found on the caption's
            // parent.
            c.languagePills[i] = caption.transform.parent!.gameObject.GetComponent<Image>()!;
        }

        c.tMusic = Label(w, screen, "MusicVolumeLabel", RowY[1], height: VolumeLabelHeight);
        (c.musicBar, c.tMusicValue) = Slider(w, screen, "Music", RowY[1], c.MusicDown, c.MusicUp, c.MusicAt);
        c.tSound = Label(w, screen, "SoundVolumeLabel", RowY[2], height: VolumeLabelHeight);
        (c.soundBar, c.tSoundValue) = Slider(w, screen, "Sound", RowY[2], c.SoundDown, c.SoundUp, c.SoundAt);

        c.tMotion = Label(w, screen, "ReducedMotionLabel", RowY[3]);
        c.motionToggle = Switch(w, screen, "ReducedMotion", RowY[3], c.ToggleMotion, () => GameSettings.IsReducedMotion(w.Prefs));
        c.tPalette = Label(w, screen, "ColourBlindLabel", RowY[4], LabelWidth - 100);
        // The palette is an enum, so the switch counts as on only when it equals ColourBlind.
        c.paletteToggle = Switch(w, screen, "ColourBlind", RowY[4], c.TogglePalette, () => GameSettings.PaletteOf(w.Prefs) == LinePalette.ColourBlind);
        c.tDashed = Label(w, screen, "DashedLabel", RowY[5], LabelWidth - 100);
        c.dashedToggle = Switch(w, screen, "Dashed", RowY[5], c.ToggleDashed, () => LineLook.IsDashed(w.Prefs));
        Sample(w, screen, c);

        c.tTextSize = Label(w, screen, "TextSizeLabel", RowY[6]);
        c.sizePills = new Image[2];
        for (int i = 0; i < 2; i++)
        {
            // The index is cast straight to TextSize, so values 0 and 1 must stay defined and in
            // the order of SizeX. The tSizes array is filled but not created here: SettingsControl
            // has to provide it, unlike sizePills.
            TextSize size = (TextSize)i;
            Label caption = PauseScreen.Pill(w, screen, "TextSize" + size, new Vector2(SizeX[i], RowY[6]), SizePillSize, PillOff, Palette.Slate, () => c.PickTextSize(size));
            c.tSizes[i] = caption;
            c.sizePills[i] = caption.transform.parent!.gameObject.GetComponent<Image>()!;
        }
        c.tFullscreen = Label(w, screen, "FullscreenLabel", RowY[7]);
        c.fullscreenToggle = Switch(w, screen, "Fullscreen", RowY[7], c.ToggleFullscreen, () => w.Fullscreen);

        c.tReset = PauseScreen.Pill(w, screen, "ResetProgress", ResetPos, ResetSize, Danger, Color.White, c.AskReset);
        Confirm(w, screen, c);
        return (screen, c);
    }

    static Label Label(World w, GameObject parent, string name, float y, float width = LabelWidth, float height = RowHeight)
    {
        // Moving the centre by half the lost width keeps the left edge in place: at width 420 the
        // label spans -450 to -30, and at 320 its centre moves to -290, so it still starts at -450
        // and ends at -130.
        Label l = Ui.Text(w, parent, name, new Vector2(LabelX - (LabelWidth - width) / 2, y), new Vector2(width, height), LabelFont);
        l.alignment = TextAlign.Left;
        l.color = Palette.Slate;
        return l;
    }

    /// <summary>
    /// Returns the fill and the value label for the control to update; the two step buttons and the
    /// bar only report presses through the three handlers.
    /// </summary>
    static (Image fill, Label value) Slider(World w, GameObject parent, string name, float y, Action down, Action up, Action<float> at)
    {
        float sy = y - SliderDrop;
        PauseScreen.Pill(w, parent, name + "Down", new Vector2(MinusX, sy), new Vector2(StepButton, StepButton), PillOff, Palette.Slate, down).text = "-";
        PauseScreen.Pill(w, parent, name + "Up", new Vector2(PlusX, sy), new Vector2(StepButton, StepButton), PillOff, Palette.Slate, up).text = "+";
        // The press area is 64 high, while the track drawn in it is 24, so the thin bar is easier
        // to hit.
        GameObject bar = Ui.Rect(w, parent, name + "Volume", new Vector2(BarX, sy), new Vector2(BarWidth, 64));
        Image hit = bar.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0f);
        Image track = Ui.Rect(w, bar, "Track", Vector2.Zero, new Vector2(BarWidth, 24)).AddComponent<Image>();
        track.color = Track; track.cornerRadius = 12; track.raycastTarget = false;
        Image fill = Ui.Rect(w, bar, "Fill", Vector2.Zero, new Vector2(BarWidth, 24)).AddComponent<Image>();
        fill.color = MenuScreen.Accents[0]; fill.cornerRadius = 12; fill.raycastTarget = false;
        // The fill is laid out at the full 600 units and shown in part through its horizontal
        // fill, so the volume can change without touching its size or position.
        fill.fillMethod = FillMethod.Horizontal;
        RectTransform rt = bar.GetComponent<RectTransform>()!;
        bar.AddComponent<Button>().onClick.AddListener(() =>
        {
            // a press on the bar sets the volume where it landed; the ring's Enter has the buttons beside it
            if (w.Keys.Leading || w.MainCamera is not { } cam) return;
            // The click handler gets no position, so it is read from the pointer and taken from
            // screen to world to the bar's own space, which keeps it right wherever the bar is
            // placed or scaled.
            Vector3 local = bar.transform.InverseTransformPoint(cam.ScreenToWorldPoint(w.Pointer.position));
            var (min, size) = rt.LocalRect;
            // Distance from the left edge over the width gives the fraction: on a bar running from
            // -300 to 300, a press at 150 gives 450 / 600 = 0.75.
            at((local.X - min.X) / size.X);
        });
        Label value = Ui.Text(w, parent, name + "Value", new Vector2(ValueX, y), new Vector2(150, 70), 38);
        value.color = Muted;
        value.alignment = TextAlign.Right;
        return (fill, value);
    }

    static CustomToggle Switch(World w, GameObject parent, string name, float y, Action onClick, Func<bool> source)
    {
        GameObject toggleObj = Ui.Rect(w, parent, name + "Toggle", new Vector2(SwitchX, y), SwitchSize);
        Image hit = toggleObj.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0f);
        toggleObj.AddComponent<Button>().onClick.AddListener(onClick); // before the switch's own: it reads the setting after
        var toggle = toggleObj.AddComponent<CustomToggle>();
        toggle.ON = Face(w, toggleObj, "ON", On, KnobOffset);
        toggle.OFF = Face(w, toggleObj, "OFF", Off, -KnobOffset);
        // The switch gets a way to read the setting, not a value, so a change made elsewhere can
        // be picked up on its next read.
        toggle.source = source;
        return toggle;
    }

    static GameObject Face(World w, GameObject toggle, string name, Color face, float knobX)
    {
        GameObject state = Ui.Rect(w, toggle, name, Vector2.Zero, SwitchSize);
        Image track = state.AddComponent<Image>();
        // Half the height as radius makes the ends round; with raycasts off, the press falls
        // through to the clear image on the toggle.
        track.color = face; track.cornerRadius = SwitchSize.Y / 2; track.raycastTarget = false;
        Ui.Icon(w, state, "Knob", new Vector2(knobX, 0), KnobSize, Shape.Circle, Color.White);
        return state;
    }

    // two lines of each family on a small card, in the palette chosen; the second dashed when it would be
    static void Sample(World w, GameObject parent, SettingsControl c)
    {
        // Dots form a 3 by 3 grid at x -60, 0, 60 and y 70, 0, -70, and the lines below are placed
        // to run along them. The lines get no colour here, as that depends on the chosen palette.
        GameObject board = Ui.Rect(w, parent, "SampleBoard", SamplePos, SampleSize);
        Image face = board.AddComponent<Image>();
        face.color = Color.Hex("#F4F5F9"); face.cornerRadius = 28; face.raycastTarget = false;
        for (int r = 0; r < 3; r++)
            for (int col = 0; col < 3; col++)
                Ui.Icon(w, board, "Dot", new Vector2(-60 + col * 60, 70 - r * 70), 14, Shape.Circle, Palette.GridDot);
        c.sampleFirst = new Image[2];
        c.sampleFirst[0] = Bar(w, board, new Vector2(0, 70), 120);
        // Runs from y 0 to 70 at the left column, so it meets the bar above at the top left dot
        // and the two form one bent line.
        c.sampleFirst[1] = Bar(w, board, new Vector2(-60, 35), 70, vertical: true);
        c.sampleSolid = Bar(w, board, new Vector2(0, -70), 120);
        c.sampleDashes = new Image[4];
        // Dashes at x -48, -16, 16 and 48 cover -58 to 58 with gaps of 12, on the same stretch as
        // the solid bar, so one can stand in for the other.
        for (int i = 0; i < 4; i++) c.sampleDashes[i] = Bar(w, board, new Vector2(-48 + i * 32, -70), 20);
    }

    static Image Bar(World w, GameObject parent, Vector2 at, float length, bool vertical = false)
    {
        // Lines are 16 thick in either direction, and the radius of 8 below is half of that, which
        // rounds their ends.
        Vector2 size = vertical ? new Vector2(16, length) : new Vector2(length, 16);
        Image i = Ui.Rect(w, parent, "SampleLine", at, size).AddComponent<Image>();
        i.cornerRadius = 8; i.raycastTarget = false;
        return i;
    }

    static void Confirm(World w, GameObject parent, SettingsControl c)
    {
        // The dialog is a child of the settings screen, so it goes away with it, and it is made
        // last to lie above the rows.
        GameObject layer = Ui.Rect(w, parent, "ResetConfirm", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        // the dim layer takes the presses meant for the settings beneath
        Image dim = Ui.Rect(w, layer, "Dim", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).AddComponent<Image>();
        dim.color = Dim; dim.cornerRadius = 0;
        Ui.Card(w, layer, new Vector2(0, 0), new Vector2(900, 940), 64);
        c.tConfirmTitle = Ui.Text(w, layer, "ConfirmTitle", new Vector2(0, 340), new Vector2(800, 140), 54);
        c.tConfirmTitle.color = Palette.Slate;
        c.tConfirmBody = Ui.Text(w, layer, "ConfirmBody", new Vector2(0, 100), new Vector2(800, 300), 40);
        c.tConfirmBody.color = Muted; c.tConfirmBody.bold = false;
        c.tConfirmYes = PauseScreen.Pill(w, layer, "ConfirmReset", new Vector2(0, -210), new Vector2(500, 116), Danger, Color.White, c.ConfirmReset);
        c.tConfirmNo = PauseScreen.Pill(w, layer, "ConfirmCancel", new Vector2(0, -355), new Vector2(500, 104), PillOff, Palette.Slate, c.CancelReset);
        c.confirm = layer;
        // The layer has its own inactive state, so activating the settings screen does not bring
        // the dialog up; the reference is stored just before, which lets the control switch it on
        // later.
        layer.SetActive(false);
    }
}
