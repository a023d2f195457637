/*
 * Draws one cell of the level select by comparing its number with GameManager.lvMax, and starts
 * that level when pressed. Assigning level runs Init, which redraws everything except the main
 * colour that SetColor applies. Init only whitens a locked ring, so SetColor has to run before the
 * level is assigned, or a locked ring ends up tinted.
 */
using System.Globalization;

namespace Bendgrid.Game;

/// <summary>One level of the level select: finished, current or locked, and pressed to play it.</summary>
public sealed class LevelButton : Component
{
    public static readonly Color LockedFace = new(0.8f, 0.8f, 0.8f, 1f);

    public Label tLevel = null!;
    public Image iShadow = null!;
    public Image iButton = null!;
    public Image iRing = null!;
    public Image iCurrentLevel = null!;
    public Image iWhite = null!;
    public GameObject LockIcon = null!;
    public GameObject StarIcon = null!;
    /// <summary>The row of the level's best stars, shown in place of <see cref="StarIcon"/> once it has any.</summary>
    public GameObject? StarRow;
    public Image[] iStars = Array.Empty<Image>();
    public Color starEarned = Color.Hex("#FFB400"), starMissed = Color.White;
    public int _level;

    public int level
    {
        get => _level;
        // The setter redraws at once, so the label, images and icons must be assigned before the
        // level is.
        set { _level = value; Init(); }
    }

    public void SetColor()
    {
        iRing.color = GameConfig.mainColor;
        iCurrentLevel.color = GameConfig.mainColor;
    }

    /// <summary>The mode's level count, as the menu's buttons count it.</summary>
    public static int ModeLevelCount() => GameManager.currentGameMode switch
    {
        GameMode.Normal => GameManager.normalModeLevels,
        GameMode.Double => GameManager.doubleModeLevels,
        _ => GameManager.LevelDataDict?.GetValueOrDefault(GameMode.Copy)?.Count ?? 0,
    };

    public void Init()
    {
        tLevel.text = _level.ToString(CultureInfo.InvariantCulture);
        int lvMax = GameManager.lvMax;
        bool current = _level == lvMax, locked = _level > lvMax;
        iCurrentLevel.enabled = current;
        iWhite.enabled = current;
        iShadow.enabled = !locked;
        iButton.color = locked ? LockedFace : Color.White;
        if (locked) iRing.color = Color.White;
        LockIcon.SetActive(locked);
        bool finishedMark = _level < lvMax || (current && _level == ModeLevelCount() + 1);
        int best = finishedMark ? GameManager.bestStars.Get(GameManager.currentGameMode, _level) : 0;
        // A finished level with no stars on record, or a cell without a row, shows the single
        // star. With best 2 and a row of three, the row replaces it and indexes 0 and 1 take the
        // earned colour.
        StarIcon.SetActive(finishedMark && (best == 0 || StarRow == null));
        StarRow?.SetActive(best > 0);
        for (int i = 0; i < iStars.Length; i++) iStars[i].color = i < best ? starEarned : starMissed;
        tLevel.gameObject.SetActive(!locked);
    }

    public void OnClick()
    {
        if (GameManager.gameState != GameState.SelectLevel) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        if (_level > GameManager.lvMax)
        {
            // A locked level answers with the click sound and a shake, and the state stays
            // SelectLevel.
            GetComponent<Shaker>()?.Play();
            return;
        }
        GameCanvas.instance?.HideMoreGames();
        LastPlayed.Remember(World, GameManager.currentGameMode);
        // Mode and level are stored before the state change, so code run by entering Playing
        // already sees the chosen level.
        GameManager.currentLevel = _level;
        GameManager.ChangeState(GameState.Playing, StateAsker.LevelButton);
    }
}
