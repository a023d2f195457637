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
        var (select, selectControl, back) = LevelSelectScreen.Build(w, hud.popups);
        var (win, winControl) = WinPopupScreen.Build(w, hud.popups);
        winControl.modeComplete = ModeCompleteScreen.Build(w, hud.popups);
        GameObject pause = PauseScreen.Build(w, hud.popups);
        var (shop, noVideo) = ShopScreen.Build(w, hud.popups);
        var (calendar, calendarControl) = DailyScreens.Calendar(w, hud.popups);
        var (statistics, statisticsControl) = DailyScreens.Statistics(w, hud.popups);

        GameObject flow = w.CreateObject("Flow");
        var popups = flow.AddComponent<PopupManager>();
        popups.listPopup.Add(new PopupStruct { name = PopupName.Menu, popupObject = menu });
        popups.listPopup.Add(new PopupStruct { name = PopupName.SelectLevel, popupObject = select });
        popups.listPopup.Add(new PopupStruct { name = PopupName.GamePlay, popupObject = gameplay });
        popups.listPopup.Add(new PopupStruct { name = PopupName.Win, popupObject = win });
        popups.listPopup.Add(new PopupStruct { name = PopupName.Pause, popupObject = pause });
        popups.listPopup.Add(new PopupStruct { name = PopupName.Shop, popupObject = shop });
        popups.listPopup.Add(new PopupStruct { name = PopupName.NoVideo, popupObject = noVideo });
        popups.listPopup.Add(new PopupStruct { name = PopupName.Calendar, popupObject = calendar });
        popups.listPopup.Add(new PopupStruct { name = PopupName.Statistics, popupObject = statistics });
        foreach (PopupStruct p in popups.listPopup) p.popupObject.SetActive(false);
        flow.AddComponent<GameFlow>();
        var keys = flow.AddComponent<KeyControl>();
        keys.selectLevel = selectControl;
        keys.winPopup = winControl;
        keys.pausePopup = pause.GetComponent<PausePopup>();
        keys.shop = shop.GetComponent<ShopControl>();
        keys.calendar = calendarControl;
        keys.statistics = statisticsControl;
        (keys.focus, keys.cursor) = KeyboardLayer.Build(w, selectControl);
        keys.focus.modeButtons = new[] { GameMode.Normal, GameMode.Copy, GameMode.Double }.Select(m => menu.FindChild(m + "Mode")?.GetComponent<Button>()).ToArray();
        keys.focus.pauseContinue = pause.FindChild("Continue")?.GetComponent<Button>();
        keys.focus.winNext = win.FindChild("Next")?.GetComponent<Button>();
        keys.focus.modeCompleteButton = winControl.modeComplete.gameObject.FindChild("ToMenu")?.GetComponent<Button>();
        keys.focus.statisticsClose = statistics.FindChild("Close")?.GetComponent<Button>();
        keys.focus.shopClose = shop.FindChild("Close")?.GetComponent<Button>();
        keys.focus.noVideoOk = noVideo.FindChild("Ok")?.GetComponent<Button>();
        keys.focus.calendar = calendarControl;
        NoticeLayer.Build(w);
        RewardLayer.Build(w, gameplay);
        GameControl.OpenShop = static () => Log.Info("OpenShop");
        PlayScreen.Find<GameManager>(w).backLevelSelectionInspector = back;
    }
}
