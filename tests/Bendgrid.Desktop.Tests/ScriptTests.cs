/*
 * Checks the input-script language in two stages: InputScript.Parse turns text into a list of
 * timed commands plus errors, and ScriptRunner.RunDue carries out the ones due on a frame against
 * a world and a host. The parser tests look at frames, order and messages. The flow tests call
 * RunDue once a frame, counting from 1, and read the outcome from Failure, from the world's keys
 * or from a FakeHost that records shots.
 */
namespace Bendgrid.Desktop.Tests;

public class ScriptTests
{
    [Fact]
    public void Commands_expand_to_frames_in_written_order()
    {
        // A click becomes a press on its frame and a release on the next, and a double-click takes
        // four frames in a row. The list is ordered by frame, so the pause written third comes
        // first. Within frame 5 the written order holds: press, then shot.
        var cmds = InputScript.Parse("# c\n5 click 10 20\n5 shot a b.png\n2 pause\n7 double-click 1 1\n", out var errors);
        Assert.Empty(errors);
        Assert.Equal(new[]
        {
            (2, ScriptAction.Pause), (5, ScriptAction.Press), (5, ScriptAction.Shot), (6, ScriptAction.Release),
            (7, ScriptAction.Press), (8, ScriptAction.Release), (9, ScriptAction.Press), (10, ScriptAction.Release),
        }, cmds.Select(c => (c.frame, c.action)));
        // The shot's argument runs to the end of the line, so a file name may hold a space.
        Assert.Equal("a b.png", cmds[2].argument);
    }

    [Theory]
    [InlineData("x click 1 2", "line 1")]
    [InlineData("3 click 1", "needs X Y")]
    [InlineData("3 jump", "unknown command 'jump'")]
    public void Bad_lines_are_named(string line, string message)
    {
        InputScript.Parse(line, out var errors);
        Assert.Contains(errors, e => e.Contains(message));
    }
}

[Collection(InProcess.Name)]
public class ScriptFlowTests
{
    [Fact]
    public void Relative_frames_count_from_the_end_of_the_previous_command_and_a_wait_restarts_the_count()
    {
        // The click at 10 releases at 11, so +5 puts tap-text at 16 and its release at 17, and +0
        // puts the wait at 17 as well. The wait closes segment 0; the shot's +3 is then frame 3 of
        // segment 1.
        var cmds = InputScript.Parse("10 click 1 1\n+5 tap-text Normal\n+0 wait-state SelectLevel 30\n+3 shot a.png\n", out var errors);
        Assert.Empty(errors);
        Assert.Equal(new[]
        {
            (0, 10, ScriptAction.Press), (0, 11, ScriptAction.Release), (0, 16, ScriptAction.TapText), (0, 17, ScriptAction.ReleaseTap),
            (0, 17, ScriptAction.WaitState), (1, 3, ScriptAction.Shot),
        }, cmds.Select(c => (c.segment, c.frame, c.action)));
        // The number after the state name is the wait's limit in frames.
        Assert.Equal(30, cmds[4].maxFrames);
    }

    /// <summary>
    /// Stands in for the game: a test can change State between frames, and Key accepts Escape
    /// alone, which is how the "key Tab" case comes to fail.
    /// </summary>
    sealed class FakeHost : IScriptHost
    {
        public string? State = "Menu";
        public readonly List<string> Shots = new();
        public string? GameState => State;
        public void Shot(string file) => Shots.Add(file);
        public bool Key(string name) => name == "Escape";
        public void Quit() { }
        /// <summary>
        /// An empty list means that all texts fit, so check-texts fails only in a test that adds an
        /// entry.
        /// </summary>
        public List<string> Overflows = new();
        public IReadOnlyList<string> TextOverflows() => Overflows;
    }

    [Fact]
    public void Type_hands_its_characters_to_the_text_field_that_types()
    {
        // The two spaces between the words come out as one in the parsed argument.
        var cmds = InputScript.Parse("2 type bg1  3smx\n", out var errors);
        Assert.Empty(errors);
        Assert.Equal((2, ScriptAction.Type, "bg1 3smx"), (cmds[0].frame, cmds[0].action, cmds[0].argument));
        var host = new Engine.HeadlessHost();
        object field = new();
        // Typing needs a field that has claimed it before the command runs on frame 2; here any
        // object serves as the field.
        host.World.Keys.BeginTyping(field);
        var runner = new ScriptRunner(cmds);
        for (int frame = 1; frame <= 2; frame++) runner.RunDue(frame, host.World, new System.Numerics.Vector2(540, 960), new FakeHost());
        host.Step();
        Assert.Equal("bg1 3smx", string.Concat(host.World.Keys.Text.Select(t => t.ch)));
    }

    [Fact]
    public void Check_texts_stops_the_script_naming_each_label_that_leaves_its_box()
    {
        var runner = new ScriptRunner(InputScript.Parse("1 check-texts\n2 shot late.png\n", out _));
        var host = new FakeHost { Overflows = { "Canvas/Title \"Poslednjih 30 dana\" needs 535x172, its box is 640x120" } };
        // The loop ends at the first failure, on frame 1 here, so the empty Shots list shows that
        // the shot due on frame 2 was not taken early.
        for (int frame = 1; frame <= 5 && runner.Failure == null; frame++) runner.RunDue(frame, new Engine.World(), new System.Numerics.Vector2(540, 960), host);
        Assert.Equal("line 1: check-texts: 1 text(s) leave their box: Canvas/Title \"Poslednjih 30 dana\" needs 535x172, its box is 640x120.", runner.Failure);
        Assert.Empty(host.Shots);
    }

    [Theory]
    [InlineData("1 tap-text Nowhere", "line 1: tap-text Nowhere")]
    [InlineData("1 wait-state Win 5", "line 1: wait-state Win: not reached within 5 frames (the state is Menu)")]
    [InlineData("1 key Tab", "line 1: key Tab")]
    public void A_command_that_cannot_be_carried_out_stops_the_script_naming_it(string line, string message)
    {
        var runner = new ScriptRunner(InputScript.Parse(line + "\n2 shot late.png\n", out _));
        var world = new Engine.World();
        var host = new FakeHost();
        // Twenty frames leave room for the wait to use up its limit of 5 and report it; the other
        // two cases fail without waiting.
        for (int frame = 1; frame <= 20 && runner.Failure == null; frame++) runner.RunDue(frame, world, new System.Numerics.Vector2(540, 960), host);
        Assert.StartsWith(message, runner.Failure);
        Assert.Empty(host.Shots);
    }

    [Fact]
    public void Commands_after_a_wait_run_once_the_state_is_reached()
    {
        var runner = new ScriptRunner(InputScript.Parse("1 wait-state Win\n+2 shot won.png\n", out _));
        var world = new Engine.World();
        var host = new FakeHost();
        var seen = new List<int>();
        for (int frame = 1; frame <= 12; frame++)
        {
            // The state changes before RunDue sees frame 6, so the wait ends on that frame and +2
            // puts the shot on frame 8. Counted from the wait's own frame 1, it would have come on
            // frame 3.
            if (frame == 6) host.State = "Win";
            runner.RunDue(frame, world, new System.Numerics.Vector2(540, 960), host);
            if (host.Shots.Count > 0 && seen.Count == 0) seen.Add(frame);
        }
        Assert.Equal(new[] { 8 }, seen);
    }

    [Theory]
    [InlineData("click 100 100", false)]
    [InlineData("drag 100 100 200 200 3", false)]
    [InlineData("press 100 100", false)]
    [InlineData("shot a.png", true)] // not a pointer command: the keys keep the lead
    public void A_scripted_pointer_is_a_mouse_and_takes_the_lead_from_the_keys(string command, bool keysLead)
    {
        var runner = new ScriptRunner(InputScript.Parse("1 " + command + "\n", out _));
        var world = new Engine.World();
        world.Keys.QueuePress(Engine.Key.Tab);
        // The queued Tab gives the keys the lead only once a frame has run; the assert below makes
        // sure of that start, without which the false cases would prove nothing.
        world.RunFrame(1f / 60f);
        Assert.True(world.Keys.Leading);
        for (int frame = 1; frame <= 8; frame++) runner.RunDue(frame, world, new System.Numerics.Vector2(540, 960), new FakeHost());
        Assert.Equal(keysLead, world.Keys.Leading);
    }
}
