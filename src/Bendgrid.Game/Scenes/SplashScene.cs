/*
 * Puts up a camera, the logo and the title, and leaves what happens next to the Splash component
 * on its own object; nothing here keeps time or starts a load.
 */
namespace Bendgrid.Game;

/// <summary>The scene "Splash": the game's mark for a moment while "Main" is loaded.</summary>
public static class SplashScene
{
    public const string Name = "Splash";
    static readonly Vector2 LogoPos = new(0, 120), TitlePos = new(0, -150);

    public static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        cam.background = Palette.Indigo;
        Canvas canvas = Canvas.Create(w, "Canvas");
        Image logo = Ui.Icon(w, canvas.gameObject, "Logo", LogoPos, 320, Shape.Texture, Color.White);
        // Ui.Icon takes no texture, so a Shape.Texture icon gets its picture afterwards.
        logo.texture = Icons.GameLogo;
        Ui.Text(w, canvas.gameObject, "Title", TitlePos, new Vector2(900, 160), 132).text = "Bendgrid";
        w.CreateObject("Splash").AddComponent<Splash>();
    }
}
