/*
 * Checks how gamepad states become the keys the world sees, using a headless host stepped by hand.
 * A test feeds a PadState to the world's KeyInput, steps the host one frame and then asks which
 * keys were pressed. The order matters, as a step works on the state fed before it. The stick's
 * direction rule is also tested directly through PadReader.StickKey.
 */
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

public class GamepadTests
{
    /// <summary>
    /// With returns a new state, so its result must be assigned back. Called without buttons, this
    /// gives a connected pad at rest, which is not the same as default, an unplugged one.
    /// </summary>
    static PadState Pad(params PadButton[] down)
    {
        var s = new PadState(true, 0, 0, 0);
        foreach (PadButton b in down) s = s.With(b, true);
        return s;
    }

    /// <summary>The keys the world sees in the frame after the pad is fed each state in turn, frame by frame.</summary>
    static List<Key[]> Frames(params PadState[] states)
    {
        // One host serves all the states, because telling a new press from a held button needs the
        // memory of the frame before.
        var host = new HeadlessHost();
        var seen = new List<Key[]>();
        foreach (PadState s in states)
        {
            host.World.Keys.FeedPad(s);
            host.Step();
            // Keys are listed in the order of the Key enum's values, not in the order of pressing,
            // so expected arrays must follow that order too.
            seen.Add(Enum.GetValues<Key>().Where(host.World.Keys.WasPressed).ToArray());
        }
        return seen;
    }

    [Theory]
    [InlineData(PadButton.Up, Key.Up)]
    [InlineData(PadButton.Down, Key.Down)]
    [InlineData(PadButton.Left, Key.Left)]
    [InlineData(PadButton.Right, Key.Right)]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.X, Key.Hint)]
    [InlineData(PadButton.Y, Key.Undo)]
    [InlineData(PadButton.LeftShoulder, Key.PreviousPage)]
    [InlineData(PadButton.RightShoulder, Key.NextPage)]
    [InlineData(PadButton.Start, Key.Pause)]
    public void A_button_is_its_key_once_per_press_however_long_it_is_held(PadButton button, Key key)
    {
        // Held for three frames, released for one and pressed again: the key shows in frames 0 and
        // 4 alone.
        List<Key[]> frames = Frames(Pad(button), Pad(button), Pad(button), Pad(), Pad(button));
        Assert.Equal(new[] { [key], [], [], [], new[] { key } }, frames);
    }

    [Fact]
    public void Two_buttons_pressed_in_one_frame_are_both_seen()
    {
        Assert.Equal(new[] { Key.Enter, Key.Hint }, Frames(Pad(PadButton.A, PadButton.X))[0]);
    }

    /// <summary>
    /// The axis with the larger absolute value wins and its sign picks the direction; null means no
    /// key.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f, null)]
    [InlineData(0.49f, 0.0f, null)]     // inside the dead zone
    [InlineData(0.5f, 0.0f, Key.Right)]
    [InlineData(-0.9f, 0.3f, Key.Left)]
    [InlineData(0.3f, -0.8f, Key.Up)]   // +y is down, as raylib gives it
    [InlineData(0.6f, 0.7f, Key.Down)]  // the larger lean wins
    [InlineData(0.7f, 0.7f, Key.Right)] // a tie goes across
    public void The_stick_points_where_it_leans_most(float x, float y, Key? key)
    {
        Assert.Equal(key, PadReader.StickKey(x, y));
    }

    [Fact]
    public void A_held_stick_moves_at_once_then_waits_then_repeats()
    {
        var held = Enumerable.Repeat(new PadState(true, 0, 1, 0), 40).ToArray();
        List<Key[]> frames = Frames(held);
        // Collects the frame numbers in which Right was pressed. After 36 the next repeat would be
        // 44, beyond the 40 frames fed.
        int[] moves = Enumerable.Range(0, frames.Count).Where(i => frames[i].Contains(Key.Right)).ToArray();
        // at once, after 20 frames, then every 8
        Assert.Equal(new[] { 0, 20, 28, 36 }, moves);
    }

    [Fact]
    public void An_unplugged_pad_is_lost_for_one_frame_and_lets_go_of_its_buttons()
    {
        var host = new HeadlessHost();
        KeyInput keys = host.World.Keys;
        keys.FeedPad(Pad(PadButton.A));
        host.Step();
        Assert.True(keys.PadConnected);
        // The default state has its connected flag false, which stands for the pad being pulled
        // out while A is down.
        keys.FeedPad(default);
        host.Step();
        Assert.True(keys.PadLost);
        Assert.False(keys.PadConnected);
        keys.FeedPad(default);
        host.Step();
        Assert.False(keys.PadLost);
        // plugged in again with A still down: a new press
        keys.FeedPad(Pad(PadButton.A));
        // Had the unplugging not released A, this would count as the same long hold and give no
        // press.
        host.Step();
        Assert.True(keys.WasPressed(Key.Enter));
    }
}
