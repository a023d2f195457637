namespace Bendgrid.Game;

/// <summary>The palette and the two family colours of the current level.</summary>
public sealed class GameConfig : Component
{
    public static GameConfig? instance;
    public static Color mainColor = new(0, 0, 1, 1);
    public static Color mainColor2 = new(0, 1, 0, 1);
    public TutorialControl? tutorialControl;
    public List<Color> listLineColors = new();

    static GameConfig() => StaticResets.Register(() => { instance = null; mainColor = new(0, 0, 1, 1); mainColor2 = new(0, 1, 0, 1); });

    protected override void OnCreate() => instance = this;
    protected override void OnCopied() => listLineColors = new List<Color>(listLineColors);
}

/// <summary>On the gameplay screen: starts the level when the screen is shown.</summary>
public sealed class GW_PLAY : Component
{
    protected override void OnActivated() => GameControl.instance!.StartNewLevel();
}

public static class ShuffleList
{
    /// <summary>Fisher–Yates from the end, in place, with the global generator.</summary>
    public static void Shuffle<T>(List<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = World.Current.Random.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
