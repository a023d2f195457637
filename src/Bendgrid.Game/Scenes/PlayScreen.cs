namespace Bendgrid.Game;

/// <summary>
/// The gameplay screen: it carries the board's top panel and bottom bar, the pause button, and shows
/// the board's world objects while it is up, so the menus never show a board behind them.
/// </summary>
internal static class PlayScreen
{
    static readonly string[] BoardObjects = { "GoalCard", "PlayArea", "BlackLayer", "LightEffect" };
    static readonly string[] ScreenParts = { "TopPanel", "BottomBar" };
    static readonly Vector3 PausePos = new(-430, 0, 0); // in the top panel
    const float PauseSize = 1.05f, PauseIconSize = 0.5f, PauseShake = 16f; // canvas units: it rides on the top panel

    public static void Build(World w, GameObject canvas, GameObject screen)
    {
        screen.GetComponent<RectTransform>()!.sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        GameObject board = w.CreateObject("Board");
        foreach (string name in BoardObjects) w.Find(name)?.SetParent(board);
        board.SetActive(false);
        screen.AddComponent<BoardView>().board = board;
        foreach (string name in ScreenParts) canvas.FindChild(name)?.SetParent(screen);

        GameObject top = screen.FindChild("TopPanel")!;
        // a world button riding on the top panel: the canvas scale is undone so its sizes are world units
        GameObject pause = w.CreateObject("PauseButton", top);
        pause.transform.localPosition = PausePos;
        pause.transform.localScale = new Vector3(Canvas.UnitsPerWorldUnit, Canvas.UnitsPerWorldUnit, 1);
        var face = pause.AddComponent<SpriteRenderer>();
        face.shape = Shape.Circle; face.size = new Vector2(PauseSize, PauseSize); face.color = Palette.Button; face.sortingOrder = 30;
        var icon = w.CreateObject("Icon", pause).AddComponent<SpriteRenderer>();
        icon.shape = Shape.Pause; icon.size = new Vector2(PauseIconSize, PauseIconSize); icon.color = Palette.ButtonIcon; icon.sortingOrder = 31; icon.thickness = 0.14f;
        var hit = pause.AddComponent<BoxCollider2D>();
        hit.size = new Vector2(PauseSize, PauseSize);
        hit.enabled = false;
        pause.AddComponent<PauseButton>();
        pause.AddComponent<Shaker>().amplitude = PauseShake;
        Find<GameManager>(w).PauseButtonInspector = hit;
    }

    public static T Find<T>(World w) where T : class
    {
        foreach (GameObject go in w.Objects)
            if (go.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");
    }
}
