namespace Bendgrid.Game;

/// <summary>
/// "Splash": the logo on the menu's colour until the promotion loader has settled (a downloaded or
/// cached promotion is then switched in as "Main" loads), or <see cref="Splash.MaxSeconds"/> at most.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";
    const float LogoSize = 300;

    public static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        cam.background = Palette.Indigo;
        Canvas canvas = Canvas.Create(w, "SplashCanvas");
        Image logo = Ui.Icon(w, canvas.gameObject, "Logo", new Vector2(0, 120), LogoSize, Shape.Texture, Color.White);
        logo.texture = Icons.GameLogo;
        canvas.gameObject.AddComponent<Splash>();
    }
}

/// <summary>Loads "Main" once the promotion has settled, or after a few seconds whatever it is doing.</summary>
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
