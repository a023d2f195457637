namespace Bendgrid.Engine.Tests;

/// <summary>While a text field types, the frame's keys and characters are its alone, in order; otherwise they are the game's.</summary>
public class TypingTests
{
    static string Seen(KeyInput keys) => string.Join(" ", keys.Text.Select(t => t.edit == TextEdit.Char ? t.ch.ToString() : t.edit.ToString()));

    [Fact]
    public void Typing_takes_the_frame_s_keys_and_characters_in_order_and_presses_no_key()
    {
        var host = new HeadlessHost();
        KeyInput keys = host.World.Keys;
        object field = new();
        keys.BeginTyping(field);
        keys.QueuePress(Key.Mute); // the M key; its letter comes as a character
        keys.QueueChar('m');
        keys.QueueEdit(TextEdit.Backspace, Key.Escape);
        keys.QueuePress(Key.Left);
        keys.QueuePress(Key.Space);
        keys.QueueChar(' ');
        keys.QueuePress(Key.Enter);
        host.Step();
        Assert.Equal("m Backspace Left   Confirm", Seen(keys));
        Assert.False(keys.AnyPressed);
        Assert.False(keys.WasPressed(Key.Mute) || keys.WasPressed(Key.Escape) || keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space));
        Assert.True(keys.TakenByText);

        // the field lets go in the middle of a frame: that frame's keys stay its own, the next frame's are the game's
        keys.EndTyping(field);
        Assert.True(keys.TakenByText);
        keys.QueueEdit(TextEdit.Backspace, Key.Escape);
        keys.QueueChar('x'); // no field types: no one takes it
        host.Step();
        Assert.Equal("", Seen(keys));
        Assert.True(keys.WasPressed(Key.Escape)); // Backspace is Escape where nothing types
        Assert.False(keys.TakenByText);
    }

    [Fact]
    public void Up_and_down_leave_the_field_and_stay_keys_for_the_focus_ring()
    {
        var host = new HeadlessHost();
        KeyInput keys = host.World.Keys;
        object field = new();
        keys.BeginTyping(field);
        keys.QueueChar('a');
        keys.QueuePress(Key.Down);
        host.Step();
        Assert.Equal("a Leave", Seen(keys));
        Assert.True(keys.WasPressed(Key.Down));
        Assert.False(keys.IsTypist(new object())); // only the field that began typing has the keys
        keys.EndTyping(new object());
        Assert.True(keys.Typing);
    }
}
