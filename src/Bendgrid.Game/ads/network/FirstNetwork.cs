namespace Bendgrid.Game;

/// <summary>The first network's start: it serves nothing before it is initialised with an application id.</summary>
public static class FirstNetwork
{
    public static void Initialize(string appId)
    {
        HouseAdNetwork n = HouseAdNetwork.Get(World.Current);
        if (string.IsNullOrWhiteSpace(appId)) { Log.Error("The first ad network needs an application id; it stays uninitialised."); return; }
        n.firstInitialised = true;
        Log.Info("First ad network initialised");
    }
}
