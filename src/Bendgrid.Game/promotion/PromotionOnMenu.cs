namespace Bendgrid.Game;

/// <summary>
/// When the player first comes back to the main menu from a level in a run, the promotion interstitial
/// opens once the menu has slid in. Once a run: it is an offer, not a toll on every return.
/// </summary>
public sealed class PromotionOnMenu : Component
{
    public const float DelaySeconds = 1.2f;
    public CrosspromotionInterstital? interstitial;
    public bool shown;
    GameState last;

    protected override void OnFirstFrame() => last = GameManager.gameState;

    protected override void OnFrame()
    {
        GameState now = GameManager.gameState;
        if (now == last) return;
        bool fromLevel = last is GameState.Playing or GameState.Pause or GameState.Win;
        last = now;
        if (now == GameState.Menu && fromLevel && !shown) Invoke(Show, DelaySeconds);
        else if (now != GameState.Menu) CancelInvoke(Show);
    }

    public void Show()
    {
        if (shown || GameManager.gameState != GameState.Menu || interstitial == null) return;
        shown = true;
        interstitial.ShowPromotionInterstital();
    }
}
