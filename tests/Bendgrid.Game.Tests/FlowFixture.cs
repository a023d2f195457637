/*
 * Starts a headless game, waits for its menu and lets a test drive it by the texts and objects on
 * screen. Content and Saved prepare the resources and preferences handed to Start, so they come
 * first. Tap then leads through the screens, Wait gives the game time to react, and Solve plays
 * whichever level is open. Game state, popups and sounds are read through static members, not
 * through the held host.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;
using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>The game from its menu, driven by clicks on what the screens show.</summary>
internal sealed class Flow
{
    public readonly HeadlessHost host;
    public readonly List<string> log;

    Flow(HeadlessHost host, List<string> log) { this.host = host; this.log = log; }

    public static Flow Start(IResources? resources = null, Preferences? prefs = null, ICalendar? calendar = null, IUrlOpener? urls = null)
    {
        var (host, log) = GameFixture.Start(resources, prefs, calendar: calendar, urls: urls);
        var f = new Flow(host, log);
        f.Wait(2f); // the menu slid in and counted up
        return f;
    }

    /// <summary>Shipped languages and the first <paramref name="normal"/>, <paramref name="copy"/>, <paramref name="dbl"/> shipped levels of each mode.</summary>
    public static MemoryResources Content(int normal, int copy, int dbl, params (GameMode mode, int level)[] skip)
    {
        var m = new MemoryResources();
        foreach (TextResource f in GameFixture.Shipped.LoadAll("Language/")) m.Add("Language/" + f.name, f.text);
        // Levels count from 1 and numbers are padded to two digits, so 5 gives Level_05. An entry
        // in skip leaves a gap: three normal levels without level 2 are Level_01 and Level_03.
        foreach (var (mode, count) in new[] { (GameMode.Normal, normal), (GameMode.Copy, copy), (GameMode.Double, dbl) })
            for (int n = 1; n <= count; n++)
                if (!skip.Contains((mode, n)))
                    m.Add(LoadDataControl.FolderOf(mode) + $"Level_{n:00}", GameFixture.Shipped.Load(LoadDataControl.FolderOf(mode) + $"Level_{n:00}")!);
        return m;
    }

    public static Preferences Saved(int normal = 1, int copy = 1, int dbl = 1, int coins = 0)
    {
        var p = new Preferences();
        // Written as raw JSON under the game's own key, so the field names must stay those the
        // game reads.
        p.SetString(GameManager.DataKey, $"{{\"normalLevelMax\":{normal},\"copyLevelMax\":{copy},\"doubleLevelMax\":{dbl},\"hintCount\":3,\"coinCount\":{coins}}}");
        p.SetInt(GameManager.FirstKey, 1);
        return p;
    }

    public void Wait(float seconds) => host.StepSeconds(seconds);

    public void Tap(string text)
    {
        // A missing text fails here, with the game state in the message, before anything is
        // clicked.
        GameObject target = UiQuery.FindByText(host.World, text) ?? throw new InvalidOperationException($"Nothing on screen reads \"{text}\" in {GameManager.gameState}.");
        host.ClickCanvas(UiQuery.CanvasPoint(host.World, target));
    }

    public Label Label(string objectName) => host.World.Objects.First(o => o.name == objectName && o.activeInHierarchy).GetComponent<Label>()!;

    public int ButtonSounds()
    {
        AudioClip click = AudioManager.instance!.audioDic[AudioClipType.AC_BUTTON];
        return ((SilentAudio)host.World.Audio).History.Count(p => p.oneShot && p.clip == click);
    }

    /// <summary>Plays the current level's tips by pointer input, then waits for the win popup.</summary>
    public void Solve()
    {
        LevelModule m = GameManager.currenLevelModule!;
        // A tip holds the two ends of a line, then the point to bend it through; Bend returns null
        // when the move went through.
        foreach (List<int> t in m.tips) { Assert.Null(LevelReplay.Bend(host, t[0], t[1], t[2])); Wait(0.2f); }
        if (m.tips_2 != null)
        {
            // The second list is for the other line family, so the double tap must come before its
            // first bend.
            host.DoubleClickWorld(LevelReplay.DoubleTapSpot);
            foreach (List<int> t in m.tips_2) { Assert.Null(LevelReplay.Bend(host, t[0], t[1], t[2])); Wait(0.2f); }
        }
        Wait(3f); // light sweep, then the popup pops in
        Assert.Equal(GameState.Win, GameManager.gameState);
    }

    public static PopupManager Popups => PopupManager.instance!;
    public static bool Shown(PopupName name) => Popups.GetPopupStruct(name)!.popupObject.activeSelf;
    public static Vector3 Position(PopupName name) => Popups.GetPopupStruct(name)!.popupObject.transform.position;
}
