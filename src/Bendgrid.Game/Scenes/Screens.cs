/*
 * Assembles the interface in one pass: backgrounds and HUD first, then the screens parented to the
 * HUD's popup layer, then the objects that steer them. The popups are gathered by name, listed in
 * the order of ScreenTable, and all switched off before GameFlow is added to the object that holds
 * the PopupManager. The gameplay object comes from the caller and is listed like the other popups.
 */
namespace Bendgrid.Game;

/// <summary>Everything around the board: backgrounds, the HUD, the menu screens and popups, and the flow between them.</summary>
internal static class Screens
{
    public static void Build(World w, GameObject gameplay)
    {
        Backgrounds.Build(w);
        HudBuilder.Parts hud = HudBuilder.Build(w);
        PromotionViewBuilder.Build(w, hud.hud);
        GameObject menu = MenuScreen.Build(w, hud.popups, hud.hud);
        var (select, _, back) = LevelSelectScreen.Build(w, hud.popups);
        var (win, winControl) = WinPopupScreen.Build(w, hud.popups);
        winControl.modeComplete = ModeCompleteScreen.Build(w, hud.popups);
        GameObject pause = PauseScreen.Build(w, hud.popups);
        var (shop, noVideo) = ShopScreen.Build(w, hud.popups);
        GameObject calendar = DailyScreens.Calendar(w, hud.popups).screen;
        GameObject statistics = DailyScreens.Statistics(w, hud.popups).popup;
        GameObject settings = SettingsScreen.Build(w, hud.popups).screen;
        GameObject editor = EditorScreen.Editor(w, hud.popups).screen;
        GameObject myLevels = EditorScreen.MyLevels(w, hud.popups).screen;
        GameObject playCode = EditorScreen.PlayCode(w, hud.popups).popup;

        GameObject flow = w.CreateObject("Flow");
        var popups = flow.AddComponent<PopupManager>();
        // each screen's popup under its row's name, in the table's order
        var built = new Dictionary<PopupName, GameObject>
        {
            [PopupName.Menu] = menu, [PopupName.SelectLevel] = select, [PopupName.GamePlay] = gameplay, [PopupName.Win] = win,
            [PopupName.Pause] = pause, [PopupName.Shop] = shop, [PopupName.NoVideo] = noVideo,
            [PopupName.Calendar] = calendar, [PopupName.Statistics] = statistics, [PopupName.Settings] = settings,
            [PopupName.Editor] = editor, [PopupName.MyLevels] = myLevels, [PopupName.PlayCode] = playCode,
        };
        // A table row whose popup is missing from the dictionary throws here, so a new row needs
        // an entry above as well.
        foreach (ScreenRow row in ScreenTable.Rows)
            popups.listPopup.Add(new PopupStruct { name = row.Popup, popupObject = built[row.Popup] });
        foreach (PopupStruct p in popups.listPopup) p.popupObject.SetActive(false);
        flow.AddComponent<GameFlow>();
        var keys = flow.AddComponent<KeyControl>();
        (keys.focus, keys.cursor) = KeyboardLayer.Build(w);
        NoticeLayer.Build(w);
        RewardLayer.Build(w, gameplay);
        GameControl.OpenShop = static () => Log.Info("OpenShop");
        // Find throws when no object carries a GameManager, so one has to exist in the world
        // before this method runs.
        PlayScreen.Find<GameManager>(w).backLevelSelectionInspector = back;
    }
}
