using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>Starts the real Main scene headless, with the shipped content or given resources.</summary>
internal static class GameFixture
{
    public static IResources Shipped => ContentLocation.Files();

    static Action<LogLevel, string>? listener;

    public static (HeadlessHost host, List<string> log) Start(IResources? resources = null, Preferences? prefs = null, GameMode? mode = null, int level = 0, ICalendar? calendar = null, GameOptions? options = null, IUrlOpener? urls = null)
    {
        var log = new List<string>();
        var host = new HeadlessHost(new WorldOptions { Resources = resources ?? Shipped, Preferences = prefs ?? new Preferences(), Seed = 1, Calendar = calendar, Game = options, Urls = urls });
        Log.WriteToConsole = false;
        if (listener != null) Log.RemoveListener(listener);
        listener = (lv, m) => log.Add(lv + ": " + m);
        Log.AddListener(listener);
        GameScenes.Start(host.World, mode, level);
        host.Step();
        return (host, log);
    }

    /// <summary>World position of a play cell.</summary>
    public static System.Numerics.Vector3 Cell(int id) => GameControl.instance!.listPointCell[id].transform.position;
}

/// <summary>Presses as a player makes them: a click on a named object of the interface, one key.</summary>
public static class HostInput
{
    public static void TapNamed(this HeadlessHost host, string objectName)
    {
        GameObject go = UiQuery.FindByName(host.World, objectName) ?? throw new InvalidOperationException($"no {objectName} on screen in {GameManager.gameState}");
        host.ClickCanvas(UiQuery.CanvasPoint(host.World, go));
    }

    public static void PressKey(this HeadlessHost host, Key key)
    {
        host.World.Keys.QueuePress(key);
        host.Step();
    }
}
