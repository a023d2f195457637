namespace Bendgrid.Game;

/// <summary>The start of the scene "Splash": it loads "Main".</summary>
public sealed class Splash : Component
{
    protected override void OnFirstFrame() => World.LoadScene(MainScene.Name);
}
