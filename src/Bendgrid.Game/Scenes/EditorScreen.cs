/*
 * Builds the level editor, the My levels list, the popup for playing a code and the menu pills
 * that lead to them. Each screen builder creates labels, images and buttons under one root, hands
 * them to the fields of a control component, publishes that control in its static instance and
 * returns both. Behaviour lives in the controls; here presses are only wired to their methods.
 * Parts are often found again by object name, so the names given at creation double as lookup
 * keys. Positions are offsets from the parent's centre with y pointing up.
 */
namespace Bendgrid.Game;

/// <summary>The level editor's screen and My levels, and their buttons on the menu.</summary>
internal static class EditorScreen
{
    // under the HUD's counters
    static readonly Vector2 TitlePos = new(0, 735), BackPos = new(-430, 735);
    /// <summary>
    /// Columns shared by the mode row and the layer row, indexed by the enum value. Pills 280 wide
    /// at a pitch of 300 leave 20 units between neighbours.
    /// </summary>
    static readonly float[] PillX = { -300, 0, 300 };
    /// <summary>
    /// The rows are 103 apart and the pills 86 tall, which leaves 17 units between them. The layer
    /// row ends at 512 - 43 = 469, just above the grid card's top at 25 + 430 = 455.
    /// </summary>
    const float ModeY = 615, LayerY = 512;
    static readonly Vector2 PillSize = new(280, 86);
    /// <summary>
    /// The grid is 40 smaller than its card and has the same centre, so a 20-unit border shows all
    /// round. Change the sizes together to keep it.
    /// </summary>
    static readonly Vector2 GridPos = new(0, 25), CardSize = new(860, 860), GridSize = new(820, 820);
    const float RatingY = -465, DetailY = -530, MessageY = -582;
    static readonly Vector2 UndoPos = new(-420, -690), RedoPos = new(-250, -690), TestPos = new(170, -690), TestSize = new(520, 130);
    /// <summary>
    /// Two pills 430 wide at x -225 and 225 leave 20 units between them. Their tops, at -825 + 53 =
    /// -772, stay below the test pill's bottom at -690 - 65 = -755.
    /// </summary>
    static readonly Vector2 SavePos = new(-225, -825), MyLevelsPos = new(225, -825), WideSize = new(430, 106);
    static readonly Color Muted = Color.Hex("#EEF0F5"), Light = new(1, 1, 1, 0.16f);

    // the menu: Create and Play a code beside the logo, My levels under Create
    static readonly Vector2 CreatePos = new(-372, 640), MenuMyLevelsPos = new(-372, 520), PlayCodePos = new(372, 640), MenuPillSize = new(300, 100);

    /// <summary>
    /// Wiring happens in two ways because the control comes last: the Test, Save and My levels
    /// pills are made before it and look up EditorControl.instance when pressed, while back, undo,
    /// redo and the two pill rows get their listeners once the control exists.
    /// </summary>
    public static (GameObject screen, EditorControl control) Editor(World w, GameObject parent)
    {
        GameObject screen = Ui.Rect(w, parent, "EditorScreen", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        // the control is made after its parts, which its creation hook takes
        var title = Ui.Text(w, screen, "Title", TitlePos, new Vector2(640, 120), 80);
        // This button draws its icon from a texture, which has to be set on its Icon child
        // straight after.
        Button back = Ui.RoundButton(w, screen, "Back", BackPos, Shape.Texture);
        back.gameObject.FindChild("Icon")!.GetComponent<Image>()!.texture = Icons.Back;

        var modes = new (Image, Label)[3];
        var layers = new (Image, Label)[3];
        // Filled inside the loop only when i equals DraftLayer.Second, so that value must stay
        // within 0 to 2 for the assignment to the control below to hold.
        Button? second = null;
        // One pass builds both rows, so i serves as a GameMode and as a DraftLayer; each enum
        // needs its values at 0, 1 and 2.
        for (int i = 0; i < 3; i++)
        {
            // The enum's name becomes part of the object's name, Normal giving "NormalDraft". The
            // listener loop at the end builds the same string to find the pill, so the two must
            // change together.
            modes[i] = Pill(w, screen, ((GameMode)i) + "Draft", new Vector2(PillX[i], ModeY), out _);
            layers[i] = Pill(w, screen, ((DraftLayer)i) + "Layer", new Vector2(PillX[i], LayerY), out Button b);
            if (i == (int)DraftLayer.Second) second = b;
        }

        Ui.Card(w, screen, GridPos, CardSize, 48);
        GameObject gridObject = Ui.Rect(w, screen, "Grid", GridPos, GridSize);
        var grid = gridObject.AddComponent<RawImage>();
        gridObject.AddComponent<Shaker>();

        Label rating = Ui.Text(w, screen, "Rating", new Vector2(0, RatingY), new Vector2(1000, 80), 58);
        Label detail = Ui.Text(w, screen, "Detail", new Vector2(0, DetailY), new Vector2(1000, 60), 40);
        detail.color = new Color(1, 1, 1, 0.8f);
        Label message = Ui.Text(w, screen, "Message", new Vector2(0, MessageY), new Vector2(1040, 50), 32);
        message.color = Palette.Gold;

        Button undo = Ui.RoundButton(w, screen, "Undo", UndoPos, Shape.Undo);
        undo.gameObject.AddComponent<Shaker>();
        Button redo = Ui.RoundButton(w, screen, "Redo", RedoPos, Shape.Undo);
        redo.gameObject.FindChild("Icon")!.transform.localScale = new Vector3(-1, 1, 1); // undo's arrow, turned the other way
        redo.gameObject.AddComponent<Shaker>();
        // The handler reads the instance at the moment of the press, so the pill can be made
        // before the control; with no instance a press does nothing.
        Label test = PauseScreen.Pill(w, screen, "TestPlay", TestPos, TestSize, MenuScreen.Accents[1], Color.White, static () => EditorControl.instance?.TestPlay());
        Label save = PauseScreen.Pill(w, screen, "Save", SavePos, WideSize, Color.White, Palette.Slate, static () => EditorControl.instance?.Save());
        // PauseScreen.Pill returns only the caption, so the pill's own object is fetched by the
        // name it was just given.
        screen.FindChild("Save")!.AddComponent<Shaker>();
        Label myLevels = PauseScreen.Pill(w, screen, "MyLevels", MyLevelsPos, WideSize, Light, Color.White, static () => EditorControl.instance?.OpenMyLevels());

        var control = screen.AddComponent<EditorControl>();
        EditorControl.instance = control; // the screen starts hidden, so its creation hook waits for its first showing
        control.tTitle = title;
        control.grid = grid;
        control.tRating = rating; control.tDetail = detail; control.tMessage = message;
        control.bUndo = undo; control.bRedo = redo;
        // These lookups depend on the names passed to Pill above. After a rename on one side only,
        // FindChild would find nothing and building the screen would fail here.
        control.bTest = screen.FindChild("TestPlay")!.GetComponent<Button>()!;
        control.bSave = screen.FindChild("Save")!.GetComponent<Button>()!;
        control.bSecond = second!;
        control.tTest = test; control.tSave = save; control.tMyLevels = myLevels;
        // The face and caption pairs are split into parallel arrays in the same order, so index i
        // in each still means the enum value i.
        control.modeFaces = modes.Select(m => m.Item1).ToArray(); control.tModes = modes.Select(m => m.Item2).ToArray();
        control.layerFaces = layers.Select(m => m.Item1).ToArray(); control.tLayers = layers.Select(m => m.Item2).ToArray();
        // Bound to the control object itself, so these lines have to stay after AddComponent.
        back.onClick.AddListener(control.Back);
        undo.onClick.AddListener(control.Undo);
        redo.onClick.AddListener(control.Redo);
        for (int i = 0; i < 3; i++)
        {
            // A for loop has a single i that its lambdas would share, and by the time of a press
            // it would be 3 for all of them. The copy gives each pill its own number.
            int m = i;
            screen.FindChild(((GameMode)i) + "Draft")!.GetComponent<Button>()!.onClick.AddListener(() => control.SetMode(m));
            screen.FindChild(((DraftLayer)i) + "Layer")!.GetComponent<Button>()!.onClick.AddListener(() => control.SetLayer(m));
        }
        return (screen, control);
    }

    /// <summary>
    /// A mode or layer pill, returned as face and caption with its button in the out parameter. It
    /// comes without an action: the caller adds the listener once the control is there.
    /// </summary>
    static (Image, Label) Pill(World w, GameObject parent, string name, Vector2 pos, out Button button)
    {
        Label caption = PauseScreen.Pill(w, parent, name, pos, PillSize, Muted, Palette.Slate, static () => { });
        // Searched by name under the parent, so the name must be unique among the children there,
        // or another object's parts could be returned.
        GameObject go = parent.FindChild(name)!;
        button = go.GetComponent<Button>()!;
        // PauseScreen.Pill demands an action and gets an empty one; clearing the listeners leaves
        // the button to those added afterwards.
        button.onClick.RemoveAllListeners();
        return (go.GetComponent<Image>()!, caption);
    }

    /// <summary>
    /// Unlike in Editor, the control is added before its parts, so the callbacks can capture it
    /// directly instead of going through the instance.
    /// </summary>
    public static (GameObject screen, MyLevelsControl control) MyLevels(World w, GameObject parent)
    {
        GameObject screen = Ui.Rect(w, parent, "MyLevelsScreen", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var control = screen.AddComponent<MyLevelsControl>();
        MyLevelsControl.instance = control;
        control.tTitle = Ui.Text(w, screen, "Title", TitlePos, new Vector2(640, 120), 80);
        Button back = Ui.RoundButton(w, screen, "Back", BackPos, Shape.Texture);
        back.gameObject.FindChild("Icon")!.GetComponent<Image>()!.texture = Icons.Back;
        back.onClick.AddListener(control.Back);
        control.tEmpty = Ui.Text(w, screen, "Empty", new Vector2(0, 300), new Vector2(1000, 70), 42);
        control.tMessage = Ui.Text(w, screen, "Message", new Vector2(0, -712), new Vector2(1040, 44), 30);
        control.tMessage.color = Palette.Gold;
        // A fixed set of rows is made once. What a row passes to the control is its slot on the
        // page, 0 to RowsPerPage - 1, not a level's place in the whole list.
        for (int i = 0; i < MyLevelsControl.RowsPerPage; i++)
        {
            // Rows go downwards: slot 0 is centred at 515, slot 1 at 247 and slot 4 at -557. That
            // last one ends at -685, just above the message line, whose top is at -690.
            GameObject row = Ui.Rect(w, screen, "Row" + (i + 1), new Vector2(0, RowTop - i * RowPitch), RowSize);
            Image face = row.AddComponent<Image>();
            face.cornerRadius = 40; face.raycastTarget = false;
            row.AddComponent<Shaker>(); // a name refused shakes its row
            var r = new MyLevelsControl.Row { root = row };
            // The row's callbacks capture this copy, since i moves on with the loop; with i
            // itself, a press on any row would pass RowsPerPage.
            int index = i;
            // the name, and Rename and Delete beside it; the stars and the rating; Play, Edit and Copy code
            r.tName = Ui.Text(w, row, "Name", NamePos, NameSize, 46);
            // With rich text off, markup characters in a name typed by the player show as plain
            // text instead of changing the label.
            r.tName.alignment = TextAlign.Left; r.tName.color = Palette.Slate; r.tName.oneLine = true; r.tName.richText = false;
            // The field lies on the same spot as the name, 20 wider and 4 taller, and stays
            // inactive until a rename needs it. The Game prefix is required: inside this class
            // MyLevels alone means the method.
            r.field = Field(w, row, "NameField", NamePos, NameSize + new Vector2(20, 4), 40, Game.MyLevels.MaxNameLength);
            // The confirmed text is dropped here and only the slot goes on to FinishRename.
            r.field.onConfirm = _ => control.FinishRename(index);
            r.field.onCancel = () => control.CancelRename(index);
            r.field.gameObject.SetActive(false);
            r.tRename = RowPill(w, row, "Rename", new Vector2(153, 76), new Vector2(230, 64), Muted, Palette.Slate, () => control.Rename(index));
            r.tDelete = RowPill(w, row, "Delete", new Vector2(375, 76), new Vector2(190, 64), Color.Hex("#FFE3E3"), Palette.Cross, () => control.Delete(index));
            r.stars = new Image[3];
            // Stars 42 wide at a pitch of 48 stand at x -448, -400 and -352, with 6 units between
            // them.
            for (int s = 0; s < 3; s++) r.stars[s] = Ui.Icon(w, row, "Star" + (s + 1), new Vector2(-448 + s * 48, 6), 42, Shape.Star, Palette.Gold);
            r.tRating = Ui.Text(w, row, "Rating", new Vector2(90, 6), new Vector2(760, 44), 32);
            r.tRating.alignment = TextAlign.Left; r.tRating.color = Color.Hex("#6B6F85");
            // The three pills fill the row from -470 to 470 with gaps of 12: Play ends at -170,
            // Edit runs from -158 to 142 and Copy code starts at 154. Widening one means moving
            // the others.
            r.tPlay = RowPill(w, row, "Play", new Vector2(-320, -68), new Vector2(300, 80), MenuScreen.Accents[1], Color.White, () => control.Play(index));
            r.tEdit = RowPill(w, row, "Edit", new Vector2(-8, -68), new Vector2(300, 80), Muted, Palette.Slate, () => control.Edit(index));
            r.tCopy = RowPill(w, row, "CopyCode", new Vector2(312, -68), new Vector2(316, 80), Muted, Palette.Slate, () => control.CopyCode(index));
            // Added in slot order, so rows[index] is the row whose callbacks pass that index.
            control.rows.Add(r);
        }
        Button prev = Ui.RoundButton(w, screen, "PreviousPage", new Vector2(-300, -815), Shape.Texture);
        prev.gameObject.FindChild("Icon")!.GetComponent<Image>()!.texture = Icons.ChevronLeft;
        prev.onClick.AddListener(() => control.Turn(-1));
        Button next = Ui.RoundButton(w, screen, "NextPage", new Vector2(300, -815), Shape.Texture);
        next.gameObject.FindChild("Icon")!.GetComponent<Image>()!.texture = Icons.ChevronRight;
        next.onClick.AddListener(() => control.Turn(1));
        control.tPage = Ui.Text(w, screen, "Page", new Vector2(0, -815), new Vector2(300, 70), 44);
        return (screen, control);
    }

    /// <summary>
    /// A one-line text field: a light face that takes the press, the text left-aligned inside it and a caret; a
    /// character it refuses answers with the refusal sound and a shake.
    /// </summary>
    public static TextField Field(World w, GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, int maxLength)
    {
        GameObject go = Ui.Rect(w, parent, name, pos, size);
        Image face = go.AddComponent<Image>();
        // The radius stops at 30 for tall fields and is half the height for low ones, since a
        // larger one would not fit: a field 64 tall gets 30, one 40 tall would get 20.
        face.color = Muted; face.cornerRadius = MathF.Min(30, size.Y / 2);
        go.AddComponent<Button>();
        Shaker shaker = go.AddComponent<Shaker>();
        // The margin at both ends grows with the height but never drops below 24: the name field,
        // 64 tall, would get 19.2 and takes 24, while the code field, 120 tall, gets 36 and keeps
        // 840 - 72 = 768 for its text.
        float inset = MathF.Max(24, size.Y * 0.3f);
        // one line exactly as tall as its letters: the player's larger text size cannot push it off the caret
        Label text = Ui.Text(w, go, "Text", Vector2.Zero, new Vector2(size.X - inset * 2, fontSize), fontSize);
        text.alignment = TextAlign.Left; text.oneLine = true; text.richText = false;
        // Placed on the left edge of the text, where an empty field's first letter would go: -420
        // + 36 = -384 in the code field. Ui.Icon makes a circle of size 1, which the next lines
        // turn into a thin bar.
        Image caret = Ui.Icon(w, go, "Caret", new Vector2(-size.X / 2 + inset, 0), 1, Shape.Circle, Palette.Slate);
        caret.shape = Shape.RoundedRectangle; caret.cornerRadius = 2;
        caret.rectTransform.sizeDelta = new Vector2(5, fontSize * 1.15f);
        caret.enabled = false;
        TextField field = go.AddComponent<TextField>();
        field.label = text; field.caret = caret; field.maxLength = maxLength;
        field.textColor = Palette.Slate; field.placeholderColor = Palette.Slate.WithAlpha(0.45f);
        field.onRefused = () => { AudioManager.PlaySound(AudioClipType.AC_REFUSE); shaker.Play(); };
        return field;
    }

    static readonly Vector2 CodeCardPos = new(0, 105), CodeCardSize = new(940, 760);

    /// <summary>Play a code's screen: a card with the field, the fault under it, Paste, Play and Cancel.</summary>
    public static (GameObject popup, PlayCodeControl control) PlayCode(World w, GameObject parent)
    {
        GameObject popup = Ui.Rect(w, parent, "PlayCodePopup", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Ui.Card(w, popup, CodeCardPos, CodeCardSize, 64);
        // Added before the field and pills, because their callbacks refer to it.
        var control = popup.AddComponent<PlayCodeControl>();
        PlayCodeControl.instance = control;
        control.tTitle = Ui.Text(w, popup, "Title", new Vector2(0, 395), new Vector2(760, 100), 68);
        control.tTitle.color = Palette.Slate;
        control.field = Field(w, popup, "CodeField", new Vector2(0, 255), new Vector2(840, 120), 46, PlayCodeControl.MaxCodeLength);
        // The test is only for ASCII: 'é' (233) is refused, while punctuation passes and is left
        // to the code's own check.
        control.field.accepts = static c => c < 128; // a code's letters, digits, dashes and spaces
        // Confirming in the field does the same as the Play pill; the text argument is not used.
        control.field.onConfirm = _ => control.Play();
        control.field.onCancel = static () => AudioManager.PlaySound(AudioClipType.AC_BUTTON); // Escape left the field: the screen stays
        // An edit clears the message about the previous code. The label is assigned only on the
        // next line, hence the null check for a change that comes earlier.
        control.field.onChanged = _ => { if (control.tMessage != null) control.tMessage.text = ""; };
        control.tMessage = Ui.Text(w, popup, "CodeMessage", new Vector2(0, 110), new Vector2(840, 130), 30);
        control.tMessage.color = Palette.Cross;
        // Paste under the field, where the ring goes down to from it; Play before Cancel, so a tie goes to Play
        control.tPaste = PauseScreen.Pill(w, popup, "Paste", new Vector2(0, -40), new Vector2(390, 100), Muted, Palette.Slate, control.Paste);
        control.tPlay = PauseScreen.Pill(w, popup, "PlayTheCode", new Vector2(215, -180), new Vector2(390, 110), MenuScreen.Accents[1], Color.White, control.Play);
        control.tClose = PauseScreen.Pill(w, popup, "Close", new Vector2(-215, -180), new Vector2(390, 110), Muted, Palette.Slate, control.Close);
        return (popup, control);
    }

    // My levels' rows: 5 a page under the title, their buttons 20 units inside each row's edge
    const float RowTop = 515, RowPitch = 268;
    /// <summary>
    /// Rows 256 tall at a pitch of 268 leave 12 units between them. The name runs from -465 to 5,
    /// clear of Rename, which starts at 38.
    /// </summary>
    static readonly Vector2 RowSize = new(980, 256), NamePos = new(-230, 76), NameSize = new(470, 60);

    /// <summary>A pill of a row whose caption keeps clear of its rounded ends, so a long word shows as too long.</summary>
    static Label RowPill(World w, GameObject row, string name, Vector2 pos, Vector2 size, Color face, Color text, Action onClick)
    {
        Label caption = PauseScreen.Pill(w, row, name, pos, size, face, text, onClick);
        // A fifth of the height is kept free at each end: Delete, 190 by 64, leaves its caption
        // 164.4 by 38.4.
        caption.rectTransform.sizeDelta = new Vector2(size.X - size.Y * 0.4f, size.Y * 0.6f);
        caption.fontSize = 30;
        return caption;
    }

    /// <summary>Create, My levels and Play a code on the menu, beside the logo.</summary>
    public static void MenuButtons(World w, GameObject menu, MenuControl control)
    {
        // Create and My levels call this control's own methods, whereas PlayCode is static and
        // needs no instance. The returned captions are stored on the control.
        Label create = PauseScreen.Pill(w, menu, "Create", CreatePos, MenuPillSize, MenuScreen.Accents[1], Color.White, control.OpenEditor);
        Label mine = PauseScreen.Pill(w, menu, "MyLevels", MenuMyLevelsPos, MenuPillSize, Light, Color.White, control.OpenMyLevels);
        Label code = PauseScreen.Pill(w, menu, "PlayCode", PlayCodePos, MenuPillSize, Light, Color.White, MenuControl.PlayCode);
        control.tCreate = create; control.tMyLevels = mine; control.tPlayCode = code;
    }
}
