namespace Bendgrid.Game;

/// <summary>All progress of a player. Stored as JSON under "Data", fields in this order.</summary>
public sealed class DataSaveModule
{
    public int normalLevelMax = 1;
    public int copyLevelMax = 1;
    public int doubleLevelMax = 1;
    public int hintCount;
    public int coinCount;
    public Language language = Language.English;
    public bool isSoundOn = true;
    public bool isMusicOn = true;
}
