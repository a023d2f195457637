using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Desktop.Tests;

/// <summary>
/// The window away (unfocused or minimised) stops the game's time, as a phone stops an app it put in the
/// background: found by playing, the tutorial's two-second opening step passed while the window was away.
/// </summary>
[Collection(InProcess.Name)]
public sealed class FramePacerTests
{
    [Fact]
    public void While_the_window_is_away_the_tutorial_s_timed_first_step_waits_for_the_player()
    {
        var world = new World(new WorldOptions { Resources = ContentLocation.Files(), Preferences = new Preferences(), Seed = 1 });
        Log.WriteToConsole = false;
        GameScenes.Start(world, GameMode.Normal, 1);
        var pacer = new FramePacer(fixedStep: true, followWindow: true);
        int frame = 0;
        void Run(int frames) { for (int i = 0; i < frames; i++) world.RunFrame(pacer.FrameTime(world, ++frame)); }
        for (int i = 0; i < 600 && GameConfig.instance?.tutorialControl is not { haveTutorial: true }; i++) Run(1);
        TutorialControl tut = GameConfig.instance!.tutorialControl!;
        Assert.True(tut.haveTutorial);
        Assert.Equal(0, tut.tutorialStep);

        pacer.SetAway(world, true);
        Run(300); // five seconds with the window away
        Assert.True(world.IsPaused);
        Assert.Equal(0, tut.tutorialStep);

        pacer.SetAway(world, false);
        Assert.False(world.IsPaused);
        Run(125); // the step's two seconds, now that the player is back
        Assert.Equal(1, tut.tutorialStep);
    }
}
