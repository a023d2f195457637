using System.Diagnostics.CodeAnalysis;

// CA1822 holds everywhere but on these: the handlers the game's buttons bind on a component, and the
// menu manager's close, which its views reach through the manager they find beside them.
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.MenuControl.GotoSelectLevel(System.Int32)")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.PausePopup.Continue")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.PausePopup.Menu")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.PausePopup.ChangeSoundStatus")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.PausePopup.ChangeMusicStatus")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.SelectLevelControl.Back")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.ShopControl.ShowVideo")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.ShopControl.Close")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.WinPopupControl.Share")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "its views call it on the manager they find", Scope = "member", Target = "~M:Bendgrid.Game.CrosspromotionMenuManager.CloseMenu(Bendgrid.Engine.GameObject)")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.DailyButton.Play")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.DailyButton.OpenCalendar")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.DailyButton.OpenStatistics")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.CalendarControl.Back")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.StatisticsPopup.Close")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.EditorControl.Back")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.EditorControl.OpenMyLevels")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.MyLevelsControl.Back")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.MenuControl.OpenEditor")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "a button binds it", Scope = "member", Target = "~M:Bendgrid.Game.MenuControl.OpenMyLevels")]
