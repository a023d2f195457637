namespace Bendgrid.Game;

public enum GameState { Menu = 0, SelectLevel = 1, Playing = 2, Win = 3, Pause = 4, Shopping = 5, NoVideo = 6 }
