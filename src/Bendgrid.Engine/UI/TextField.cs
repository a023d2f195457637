using System.Numerics;
using System.Text;

namespace Bendgrid.Engine;

/// <summary>
/// One line of text the player types: a click (or the focus ring's Enter) on it starts typing, with a blinking
/// caret; Backspace, Delete, Left, Right, Home and End edit, Ctrl+V pastes, Enter confirms, Escape cancels (the
/// text goes back to what it was), and a press elsewhere or an arrow up or down stops typing and keeps the text. It takes at most
/// <see cref="maxLength"/> characters, only ones the host's font draws (<see cref="KeyInput.Drawable"/>) and
/// that <see cref="accepts"/> lets in; a longer text scrolls so the caret stays in view. The object needs a
/// <see cref="RectTransform"/>, a raycast <see cref="Graphic"/> and a <see cref="Button"/>; <see cref="label"/>
/// and <see cref="caret"/> are its children.
/// </summary>
public sealed class TextField : Component
{
    public Label label = null!;
    public Image caret = null!;
    public int maxLength = 40;
    /// <summary>Shown, dimmed, while the field is empty and not typed in.</summary>
    public string placeholder = "";
    public Color textColor = Color.Black, placeholderColor = new(0, 0, 0, 0.4f);
    /// <summary>A further rule on characters (a code's letters); null takes every drawable one.</summary>
    public Func<char, bool>? accepts;

    /// <summary>Enter: the text as it stands.</summary>
    public Action<string>? onConfirm;
    /// <summary>Escape: the text went back to what it was when typing began.</summary>
    public Action? onCancel;
    /// <summary>A character or a paste was refused (not drawable, not accepted, past the length).</summary>
    public Action? onRefused;
    /// <summary>The text changed as it was typed.</summary>
    public Action<string>? onChanged;

    public const float BlinkSeconds = 0.5f;

    string value = "", before = "";
    int caretAt, first;
    float blinkFrom;
    readonly StringBuilder edit = new();

    public string Text => value;
    public int CaretIndex => caretAt;
    public bool IsTyping => World.Keys.IsTypist(this);

    protected override void OnCreate()
    {
        GetComponent<Button>()?.onClick.AddListener(Focus);
        Show();
    }

    protected override void OnDeactivated() => Stop();

    protected override void OnDestroyed() => Stop();

    /// <summary>Sets the text (cut to the length), caret at its end; an edit of the player's under way keeps going.</summary>
    public void SetText(string text)
    {
        value = Clean(text, out _);
        caretAt = value.Length;
        first = 0;
        Show();
    }

    /// <summary>Starts typing, the caret at the end.</summary>
    public void Focus()
    {
        if (IsTyping || !gameObject.activeInHierarchy) return;
        before = value;
        caretAt = value.Length;
        World.Keys.BeginTyping(this);
        blinkFrom = World.Clock.realtimeSinceStartup;
        Show();
    }

    /// <summary>Stops typing and keeps the text.</summary>
    public void Stop()
    {
        if (!World.Keys.IsTypist(this)) return;
        World.Keys.EndTyping(this);
        first = 0;
        Show();
    }

    /// <summary>Puts the clipboard's text in at the caret: one line, only what the field takes, up to its length.</summary>
    public void Paste()
    {
        string clip = World.Clipboard.GetText().Replace("\r", "").Replace('\n', ' ').Replace('\t', ' ');
        Insert(clip.Trim());
    }

    protected override void OnFrame()
    {
        if (!IsTyping) return;
        PointerInput p = World.Pointer;
        if (p.pressedThisFrame && World.MainCamera is { } cam && !Owns(UiRaycast.Topmost(World, cam.ScreenToWorldPoint(p.position))))
        {
            Stop();
            return;
        }
        IReadOnlyList<TextInput> typed = World.Keys.Text;
        for (int i = 0; i < typed.Count && IsTyping; i++) Take(typed[i]);
        if (caret != null && IsTyping) caret.enabled = ((World.Clock.realtimeSinceStartup - blinkFrom) % (BlinkSeconds * 2)) < BlinkSeconds;
    }

    bool Owns(Graphic? g)
    {
        for (Transform? t = g?.transform; t != null; t = t.parent)
            if (t.gameObject == gameObject) return true;
        return false;
    }

    void Take(TextInput t)
    {
        int old = caretAt;
        string was = value;
        switch (t.edit)
        {
            case TextEdit.Char: Insert(t.ch.ToString()); return;
            case TextEdit.Paste: Paste(); return;
            case TextEdit.Backspace when caretAt > 0: caretAt--; value = value.Remove(caretAt, 1); break;
            case TextEdit.Delete when caretAt < value.Length: value = value.Remove(caretAt, 1); break;
            case TextEdit.Left: caretAt = Math.Max(0, caretAt - 1); break;
            case TextEdit.Right: caretAt = Math.Min(value.Length, caretAt + 1); break;
            case TextEdit.Home: caretAt = 0; break;
            case TextEdit.End: caretAt = value.Length; break;
            case TextEdit.Confirm:
                Stop();
                onConfirm?.Invoke(value);
                return;
            case TextEdit.Leave:
                Stop(); // an arrow up or down: on to the buttons around, the text kept
                return;
            case TextEdit.Cancel:
                value = before;
                caretAt = value.Length;
                Stop();
                onCancel?.Invoke();
                return;
            default:
                onRefused?.Invoke(); // nothing to take away there
                return;
        }
        if (caretAt != old || !ReferenceEquals(was, value)) Moved(!ReferenceEquals(was, value));
    }

    void Insert(string s)
    {
        string add = Clean(s, out bool refused);
        int room = maxLength - value.Length;
        if (add.Length > room) { add = add[..Math.Max(0, room)]; refused = true; }
        if (refused) onRefused?.Invoke();
        if (add.Length == 0) return;
        value = value.Insert(caretAt, add);
        caretAt += add.Length;
        Moved(true);
    }

    void Moved(bool changed)
    {
        blinkFrom = World.Clock.realtimeSinceStartup;
        Show();
        if (changed) onChanged?.Invoke(value);
    }

    string Clean(string s, out bool refused)
    {
        refused = false;
        edit.Clear();
        Func<char, bool> drawable = World.Keys.Drawable;
        foreach (char c in s)
        {
            if (!char.IsControl(c) && drawable(c) && accepts?.Invoke(c) != false) edit.Append(c);
            else refused = true;
        }
        string clean = edit.ToString();
        return clean.Length > maxLength ? clean[..maxLength] : clean;
    }

    /// <summary>What the label shows: the part of the text around the caret that fits, or the placeholder.</summary>
    void Show()
    {
        if (label == null) return;
        bool typing = World.Keys.IsTypist(this);
        if (value.Length == 0 && !typing)
        {
            label.text = placeholder;
            label.color = placeholderColor;
            if (caret != null) caret.enabled = false;
            return;
        }
        label.color = textColor;
        if (!typing)
        {
            label.text = value; // cut with an ellipsis where it is too long
            if (caret != null) caret.enabled = false;
            return;
        }
        float width = label.rectTransform.size.X - (caret != null ? caret.rectTransform.size.X : 0), size = label.fontSize;
        Func<string, float, float> measure = World.TextWidth;
        first = Math.Min(first, caretAt);
        while (first < caretAt && measure(value[first..caretAt], size) > width) first++;
        int end = caretAt;
        while (end < value.Length && measure(value[first..(end + 1)], size) <= width) end++;
        while (first > 0 && measure(value[(first - 1)..end], size) <= width) first--; // text taken away: show more of its start
        label.text = value[first..end];
        if (caret == null) return;
        var (min, _) = label.rectTransform.LocalRect;
        float x = min.X + measure(value[first..caretAt], size);
        caret.rectTransform.anchoredPosition = new Vector2(label.rectTransform.anchoredPosition.X + x, caret.rectTransform.anchoredPosition.Y);
        caret.enabled = true;
    }
}
