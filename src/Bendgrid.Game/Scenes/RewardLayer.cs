/*
 * Makes a CoinFlight with its coin pictures hidden on a canvas of their own and points it at the
 * coin counter, which is looked up once, so the gameplay's top panel must exist before Build runs.
 */
namespace Bendgrid.Game;

/// <summary>The reward's pictures: the coins that fly to the counter.</summary>
internal static class RewardLayer
{
    const int CanvasOrder = 20; // over the win popup, under the promotion views
    const float CoinSize = 84;

    public static CoinFlight Build(World w, GameObject gameplay)
    {
        GameObject root = w.CreateObject("Reward");
        Canvas canvas = Canvas.Create(w, "RewardCanvas", CanvasOrder);
        canvas.gameObject.SetParent(root);
        var flight = root.AddComponent<CoinFlight>();
        flight.coins = new RectTransform[CoinFlight.CoinCount];
        for (int i = 0; i < flight.coins.Length; i++)
        {
            Image coin = Ui.Icon(w, canvas.gameObject, "FlyingCoin", Vector2.Zero, CoinSize, Shape.Coin, Palette.Gold);
            flight.coins[i] = coin.rectTransform;
            coin.gameObject.SetActive(false);
        }
        // A missing TopPanel or Coins leaves both counter and target null instead of throwing; a
        // missing CoinIcon leaves only the target null.
        GameObject? coins = gameplay.FindChild("TopPanel")?.FindChild("Coins");
        flight.counter = coins;
        flight.target = coins?.FindChild("CoinIcon")?.transform;
        return flight;
    }
}
