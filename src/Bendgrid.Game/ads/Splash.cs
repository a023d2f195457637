namespace Bendgrid.Game;

/// <summary>
/// The scene "Splash": loads "Main" once the promotion loader has settled (a downloaded or cached
/// promotion is then switched in as "Main" loads), or after <see cref="MaxSeconds"/> whatever it is doing.
/// </summary>
public sealed class Splash : Component
{
    public const float MaxSeconds = 4f;
    float startedAt = -1f;
    bool loading;

    protected override void OnFrame()
    {
        if (loading) return;
        if (startedAt < 0) startedAt = World.Clock.realtimeSinceStartup;
        if (!Crosspromotion.IsSettled && World.Clock.realtimeSinceStartup - startedAt < MaxSeconds) return;
        loading = true;
        World.LoadScene(MainScene.Name);
    }
}
