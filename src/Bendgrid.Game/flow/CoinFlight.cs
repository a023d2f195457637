namespace Bendgrid.Game;

/// <summary>
/// The first-win reward, seen: a few coins fly from the win popup to the board's coin counter, and the
/// counter counts up as they land. The record is paid at once (nothing waits on the picture); the counters
/// show the record less what is still in the air. The flight is this component's work: <see cref="Land"/>
/// (leaving the popup) ends it at once with every coin counted.
/// </summary>
public sealed class CoinFlight : Component
{
    public const int CoinCount = 5;
    public const float StartDelay = 0.55f, Stagger = 0.09f, FlightSeconds = 0.55f;

    public static CoinFlight? instance;

    /// <summary>The coins, parked while none flies.</summary>
    public RectTransform[] coins = Array.Empty<RectTransform>();
    /// <summary>Where the coins land: the board counter's coin.</summary>
    public Transform? target;
    /// <summary>What pulses when a coin lands.</summary>
    public GameObject? counter;

    /// <summary>Coins paid but not landed yet: the counters leave them out.</summary>
    public static int Pending => instance?.pending ?? 0;

    int pending, share, last;
    Action[]? landed;
    Action<float>? pulse;

    static CoinFlight() => StaticResets.Register(() => instance = null);

    protected override void OnCreate() => instance = this;

    public bool IsFlying => pending > 0;

    /// <summary>Sends <paramref name="amount"/> coins from one world point to another, after the popup has popped in.</summary>
    public void Launch(Vector3 from, Vector3 to, int amount)
    {
        Land();
        if (amount <= 0 || coins.Length == 0 || GameSettings.ReducedMotion) return; // no flight: the counter shows the sum at once
        landed ??= MakeLandings();
        pending = amount;
        share = amount / coins.Length;
        last = amount - share * (coins.Length - 1);
        for (int i = 0; i < coins.Length; i++)
        {
            GameObject c = coins[i].gameObject;
            c.transform.position = from;
            c.SetActive(true);
            World.Tweens.Move(c, to, FlightSeconds).SetEase(Ease.InBack).SetDelay(StartDelay + i * Stagger).SetOwner(this).OnComplete(landed[i]);
        }
    }

    /// <summary>Ends a flight at once: every coin counts and none is left on screen.</summary>
    public void Land()
    {
        World.Tweens.Kill(this);
        pending = 0;
        for (int i = 0; i < coins.Length; i++) coins[i].gameObject.SetActive(false);
        if (counter != null) counter.transform.localScale = Vector3.One;
    }

    Action[] MakeLandings()
    {
        var a = new Action[coins.Length];
        for (int i = 0; i < a.Length; i++)
        {
            int k = i;
            a[i] = () => OneLanded(k);
        }
        return a;
    }

    void OneLanded(int i)
    {
        coins[i].gameObject.SetActive(false);
        pending = Math.Max(0, pending - (i == coins.Length - 1 ? last : share));
        if (counter == null) return;
        pulse ??= p => counter!.transform.localScale = Vector3.One * (1f + 0.18f * Shake.Bump(p));
        World.Tweens.Value(counter, 0f, 1f, 0.18f, pulse).SetEase(Ease.Linear).SetOwner(this);
    }

    protected override void OnDeactivated() => Land();
}
