namespace Bendgrid.Game;

/// <summary>
/// The goal card's reading aids: a dot on every corner of the figure (every point where a line must
/// end), and the figure shown large over the board while a press on the card lasts.
/// </summary>
public sealed partial class GameControl
{
    /// <summary>The large copy of the goal card over the board; made with the board, filled at each lay-out.</summary>
    public GoalZoom? goalZoom;
    static readonly Vector2 CornerDot = new(0.56f, 0.56f);
    const int CornerDotOrder = GoalLineOrder + 1;

    /// <summary>Marks the corners of the goal laid out, on the card and on its large copy.</summary>
    void MarkGoalCorners()
    {
        var rules = new BoardRules();
        rules.Load(GameManager.currenLevelModule!);
        int corners = PersonModel.RequiredEnds(rules.GoalSteps);
        for (int id = 0; id < listPointCellGoal.Count; id++)
        {
            SpriteRenderer dot = listPointCellGoal[id].point;
            bool corner = (corners & (1 << id)) != 0;
            dot.size = CornerDot;
            dot.sortingOrder = CornerDotOrder;
            dot.color = GameConfig.mainColor;
            dot.enabled = corner;
        }
        goalZoom?.Fill(GameManager.currenLevelModule!, corners);
    }

    /// <summary>Shows the large goal while a press that began on the goal card is held, in play only.</summary>
    void UpdateGoalZoom(PointerInput input)
    {
        if (goalZoom == null || goalCard == null) return;
        bool playing = GameManager.gameState == GameState.Playing;
        if (!goalZoom.IsShown)
        {
            if (!playing || !input.pressedThisFrame || input.pressOverUI || selectedLine != null) return;
            Vector3 w = World.MainCamera!.ScreenToWorldPoint(input.position);
            Vector3 c = goalCard.transform.position;
            if (MathF.Abs(w.X - c.X) <= GoalZoom.CardHalf && MathF.Abs(w.Y - c.Y) <= GoalZoom.CardHalf) goalZoom.Show(true);
        }
        else if (!playing || input.releasedThisFrame || !input.isHeld) goalZoom.Show(false);
    }
}
