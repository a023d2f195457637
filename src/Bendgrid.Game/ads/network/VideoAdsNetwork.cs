namespace Bendgrid.Game;

/// <summary>
/// The second network's rewarded videos: initialised with a game id, it loads the game's placements by
/// itself and loads a placement again after each show.
/// </summary>
public static class VideoAdsNetwork
{
    public static void Initialize(string gameId, bool testMode)
    {
        HouseAdNetwork n = HouseAdNetwork.Get(World.Current);
        if (string.IsNullOrWhiteSpace(gameId)) { Log.Error("The second ad network needs a game id; it stays uninitialised."); return; }
        if (testMode) Log.Info("Second ad network in test mode");
        n.secondGameId = gameId;
        foreach (string placement in n.settings.placements) LoadPlacement(n, placement);
    }

    public static bool IsReady(string placementId)
    {
        HouseAdNetwork n = HouseAdNetwork.Get(World.Current);
        return n.secondGameId != null && n.secondPlacements.TryGetValue(placementId, out HouseAdNetwork.SecondPlacement? p) && p.ready != null;
    }

    /// <summary>Shows a ready placement; the callback always comes, on the main thread, once the video is over or could not play.</summary>
    public static void Show(string placementId, Action<ShowResult> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        HouseAdNetwork n = HouseAdNetwork.Get(World.Current);
        if (!IsReady(placementId) || n.FullScreenBusy) { n.After(0f, () => resultCallback(ShowResult.Failed)); return; }
        HouseAdNetwork.SecondPlacement p = n.secondPlacements[placementId];
        HouseApp app = p.ready!;
        p.ready = null;
        if (n.ShowFails(placementId))
        {
            n.After(0f, () => resultCallback(ShowResult.Failed));
            LoadPlacement(n, placementId);
            return;
        }
        AdSettings s = n.settings;
        n.videoView.Open(app, s.videoSeconds, s.videoSkipAfter, static () => { }, () => n.OpenAddress(n.StoreLinkOf(app)), finished =>
        {
            n.After(0f, () => resultCallback(finished ? ShowResult.Finished : ShowResult.Skipped));
            LoadPlacement(n, placementId);
        });
        n.FullScreenOpened();
    }

    static void LoadPlacement(HouseAdNetwork n, string placementId)
    {
        if (!n.secondPlacements.TryGetValue(placementId, out HouseAdNetwork.SecondPlacement? p))
            n.secondPlacements[placementId] = p = new HouseAdNetwork.SecondPlacement();
        if (p.loading || p.ready != null) return;
        p.loading = true;
        n.Load(placementId, needsFirstInit: false, app => { p.loading = false; p.ready = app; }, _ => p.loading = false);
    }
}
