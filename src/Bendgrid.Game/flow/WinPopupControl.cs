using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The win popup: names the level just won, advances the current level, unlocks the next one and pays
/// the first-win reward; Next goes on to the next level, or to the menu after the last one.
/// </summary>
public sealed class WinPopupControl : Component
{
    public const int FirstWinCoins = 10;
    public static readonly Vector2 CompletedWithReward = new(0, 185), CompletedAlone = new(0, -46);
    /// <summary>The stars and the bends sit under the badge, lower when no reward follows them.</summary>
    public static readonly Vector2 ScoreWithReward = new(0, 330), ScoreAlone = new(0, 180);

    public Label tLevel = null!;
    public Label tCompleted = null!;
    public Label tNext = null!;
    /// <summary>The captions of Replay and Menu beside Next.</summary>
    public Label? tReplay, tMenu;
    public Label? tShare;
    public Label tFirstTimeCoins = null!;
    public Label tCoinAddValue = null!;
    public Image iCoinIcon = null!;
    public Label? tLevelCaption;
    /// <summary>"N bends — best M" and the stars earned, left to right.</summary>
    public Label? tBends;
    /// <summary>"You drew: Lightning", in the completion text's place, for a level whose goal is a named figure.</summary>
    public Label? tFigure;
    public RectTransform? score;
    public Image[] iStars = Array.Empty<Image>();
    public Color starEarned = Color.Hex("#FFB400"), starMissed = Color.Hex("#E4E6EE");

    /// <summary>The daily's Copy result button and its caption, which turns to "Copied".</summary>
    public Label? tCopy;
    public GameObject? copyButton;
    /// <summary>Watch best: the optimal solution played on the board; beside Copy result on a daily.</summary>
    public Label? tWatch;
    public GameObject? watchButton;
    string shareText = "";

    protected override void OnActivated()
    {
        // Shown again while the game is still in Win: this win was counted already.
        if (GameManager.gameState == GameState.Win) return;
        transform.position = Vector3.Zero;
        transform.localScale = GameSettings.ReducedMotion ? Vector3.One : Vector3.Zero;
        if (!GameSettings.ReducedMotion) World.Tweens.Scale(gameObject, Vector3.One, 1f).SetEase(Ease.OutElastic);
        bool daily = DailyManager.IsPlaying;
        copyButton?.SetActive(daily);
        PlaceWatch(daily);
        if (GameControl.instance is { watchedBest: true } watched) { ShowWatched(watched); return; }
        if (tReplay != null) tReplay.text = LanguageManager.GetText(LanguageKey.replay);
        if (tMenu != null) tMenu.text = LanguageManager.GetText(LanguageKey.quit);
        if (daily) { ShowDaily(); return; }
        if (PlayedCode.IsPlaying) { ShowCode(); return; }
        tLevel.text = GameManager.currentLevel.ToString(CultureInfo.InvariantCulture);
        if (tLevelCaption != null) tLevelCaption.text = LanguageManager.GetText(LanguageKey.level).Trim();
        tCompleted.text = LanguageManager.GetText(LanguageKey.succeed);
        tNext.text = LanguageManager.GetText(LanguageKey.Continue);
        ShowFigure(GameManager.currenLevelModule?.figure);
        ShowStars();
        GameManager.currentLevel++;
        bool firstWin = GameManager.lvMax < GameManager.currentLevel;
        tFirstTimeCoins.enabled = tCoinAddValue.enabled = iCoinIcon.enabled = firstWin;
        if (score != null) score.anchoredPosition = firstWin ? ScoreWithReward : ScoreAlone;
        if (firstWin)
        {
            GameManager.lvMax = GameManager.currentLevel;
            tCompleted.rectTransform.anchoredPosition = CompletedWithReward;
            if (tFigure != null) tFigure.rectTransform.anchoredPosition = CompletedWithReward;
            tFirstTimeCoins.text = LanguageManager.GetText(LanguageKey.earn_money);
            AudioManager.PlaySound(AudioClipType.AC_GET_COIN);
            GameManager.dataSave.coinCount = SaveRecord.AddSaturated(GameManager.dataSave.coinCount, FirstWinCoins);
            GameManager.SaveData();
            FlyCoins();
        }
        else
        {
            tCompleted.rectTransform.anchoredPosition = CompletedAlone;
            if (tFigure != null) tFigure.rectTransform.anchoredPosition = CompletedAlone;
        }
    }

    /// <summary>Names the figure drawn, in the player's language, in the completion text's place, or leaves the completion text.</summary>
    void ShowFigure(string? figure)
    {
        if (tFigure == null) return;
        tFigure.enabled = figure != null;
        tCompleted.enabled = figure == null;
        if (figure != null) tFigure.text = string.Format(CultureInfo.InvariantCulture, LanguageManager.GetText(LanguageKey.you_drew), FigureNames.Shown(figure));
    }

    // a daily's slot under the score holds Copy result, where the keys' ring goes up from Continue
    void PlaceWatch(bool daily)
    {
        bool has = !daily && GameManager.currenLevelModule is { } m && TipReplay.Optimum(m) > 0;
        watchButton?.SetActive(has);
        if (tWatch != null) tWatch.text = LanguageManager.GetText(LanguageKey.watch_best);
    }

    /// <summary>A win the board made by Watch best: its score shown, nothing recorded, nothing paid.</summary>
    void ShowWatched(GameControl gc)
    {
        if (tLevelCaption != null) tLevelCaption.text = LanguageManager.GetText(DailyManager.IsPlaying ? LanguageKey.daily : LanguageKey.level).Trim();
        tLevel.text = PlayedCode.IsPlaying ? "?" : DailyManager.IsPlaying ? DailyManager.instance!.current!.date.Day.ToString(CultureInfo.InvariantCulture)
            : GameManager.currentLevel.ToString(CultureInfo.InvariantCulture);
        tCompleted.text = LanguageManager.GetText(LanguageKey.watch_best);
        tNext.text = LanguageManager.GetText(LanguageKey.Continue);
        if (tBends != null) tBends.text = BendsText(gc.BendCount, gc.levelOptimum);
        for (int i = 0; i < iStars.Length; i++) iStars[i].color = starMissed;
        if (DailyManager.IsPlaying && tCopy != null) tCopy.text = LanguageManager.GetText(LanguageKey.copy_result);
        // Replay and Watch best take the level number back, as from any win
        if (!DailyManager.IsPlaying && !PlayedCode.IsPlaying) GameManager.currentLevel++;
        tFirstTimeCoins.enabled = tCoinAddValue.enabled = iCoinIcon.enabled = false;
        if (score != null) score.anchoredPosition = ScoreAlone;
        tCompleted.rectTransform.anchoredPosition = CompletedAlone;
    }

    /// <summary>Plays the level's optimal solution on the board from its start, with the hint arrows; any press stops it.</summary>
    public void WatchBest()
    {
        if (GameManager.gameState != GameState.Win || modeComplete is { IsShown: true }) return;
        if (GameManager.currenLevelModule is not { } m || TipReplay.Optimum(m) == 0) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameControl gc = Leave();
        if (!DailyManager.IsPlaying && !PlayedCode.IsPlaying) GameManager.currentLevel--; // the popup moved on to the next level as it opened
        Log.Info($"Watch best: {TipReplay.Optimum(m)} bends.");
        GameManager.ChangeState(GameState.Playing, StateAsker.WinWatch);
        gc.WatchBest();
    }

    /// <summary>The solve's bends against the optimum and its stars; the level's best stars are kept.</summary>
    void ShowStars()
    {
        if (GameControl.instance is not { } gc) return;
        int bends = gc.BendCount, stars = gc.StarsEarned;
        if (tBends != null) tBends.text = ScoreText(bends, gc.levelOptimum, gc.usedHint);
        for (int i = 0; i < iStars.Length; i++) iStars[i].color = i < stars ? starEarned : starMissed;
        GameManager.bestStars.Record(World.Prefs, GameManager.currentGameMode, GameManager.currentLevel, stars);
        DailyManager.CountWin(stars);
    }

    /// <summary>The daily's win: its date on the badge, its stars and bends, the first solve of the date paid, the result to copy.</summary>
    void ShowDaily()
    {
        DailyManager daily = DailyManager.instance!;
        GameControl gc = GameControl.instance!;
        DailyPuzzle p = daily.current!;
        int bends = gc.BendCount, stars = gc.StarsEarned;
        bool first = daily.Won(bends, stars);
        DailyManager.CountWin(stars);
        if (tLevelCaption != null) tLevelCaption.text = LanguageManager.GetText(LanguageKey.daily);
        tLevel.text = p.date.Day.ToString(CultureInfo.InvariantCulture);
        tCompleted.text = LanguageManager.GetText(LanguageKey.succeed);
        tNext.text = LanguageManager.GetText(LanguageKey.Continue);
        ShowFigure(null);
        if (tBends != null) tBends.text = ScoreText(bends, p.optimum, gc.usedHint);
        for (int i = 0; i < iStars.Length; i++) iStars[i].color = i < stars ? starEarned : starMissed;
        shareText = DailyManager.ShareText(p.date, stars, bends, p.optimum, ShareCode.Problem(p.mode, p.level) == null ? ShareCode.Encode(p.mode, p.level) : null);
        if (tCopy != null) tCopy.text = LanguageManager.GetText(LanguageKey.copy_result);
        // a date pays once, whatever the clock said when it was solved before
        tFirstTimeCoins.enabled = tCoinAddValue.enabled = iCoinIcon.enabled = first;
        if (score != null) score.anchoredPosition = first ? ScoreWithReward : ScoreAlone;
        tCompleted.rectTransform.anchoredPosition = first ? CompletedWithReward : CompletedAlone;
        if (!first) return;
        tFirstTimeCoins.text = LanguageManager.GetText(LanguageKey.earn_money);
        AudioManager.PlaySound(AudioClipType.AC_GET_COIN);
        GameManager.dataSave.coinCount = SaveRecord.AddSaturated(GameManager.dataSave.coinCount, DailyManager.FirstSolveCoins);
        GameManager.SaveData();
        FlyCoins();
    }

    /// <summary>A code's win: its stars and bends; nothing is recorded and nothing paid, as the level is no level of the game's.</summary>
    void ShowCode()
    {
        GameControl gc = GameControl.instance!;
        int bends = gc.BendCount, stars = gc.StarsEarned;
        if (tLevelCaption != null) tLevelCaption.text = LanguageManager.GetText(LanguageKey.level).Trim();
        tLevel.text = "?";
        tCompleted.text = LanguageManager.GetText(LanguageKey.succeed);
        tNext.text = LanguageManager.GetText(LanguageKey.Continue);
        if (tBends != null) tBends.text = BendsText(bends, gc.levelOptimum);
        for (int i = 0; i < iStars.Length; i++) iStars[i].color = i < stars ? starEarned : starMissed;
        MyLevelsControl.RecordWin(World, GameManager.currentGameMode, PlayedCode.module!, stars); // one of My levels keeps its best
        tFirstTimeCoins.enabled = tCoinAddValue.enabled = iCoinIcon.enabled = false;
        if (score != null) score.anchoredPosition = ScoreAlone;
        tCompleted.rectTransform.anchoredPosition = CompletedAlone;
    }

    /// <summary>Puts the daily's result on the clipboard and says so on the button.</summary>
    public void CopyResult()
    {
        if (GameManager.gameState != GameState.Win || !DailyManager.IsPlaying) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        World.Clipboard.SetText(shareText);
        if (tCopy != null) tCopy.text = LanguageManager.GetText(LanguageKey.copied);
        Log.Info("Copied the daily's result: " + shareText);
    }

    /// <summary>The bends against the best, and why the stars fall short of three when a hint was paid for.</summary>
    public static string ScoreText(int bends, int best, bool usedHint) =>
        usedHint ? BendsText(bends, best) + ", " + LanguageManager.GetText(LanguageKey.hint_used) : BendsText(bends, best);

    /// <summary>
    /// The table's text with its numbers put in; a text without the places still reads. A level without
    /// tips has no known best (0), and the text names the bends alone.
    /// </summary>
    public static string BendsText(int bends, int best)
    {
        LanguageKey key = best < 1 ? (bends == 1 ? LanguageKey.bend_made_one : LanguageKey.bends_made)
            : bends == 1 ? LanguageKey.bend_best_one : LanguageKey.bends_best;
        string text = LanguageManager.GetText(key);
        return text.Replace("{0}", bends.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", best.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>The reward's coins fly from where the popup's coin comes to rest to the board's counter.</summary>
    void FlyCoins()
    {
        if (CoinFlight.instance is not { target: { } to } flight || transform.parent == null) return;
        Vector3 from = transform.parent.TransformPoint(transform.localPosition + iCoinIcon.transform.localPosition);
        flight.Launch(from, to.position, FirstWinCoins);
    }

    /// <summary>The card shown after a mode's last level, before the menu; without one Next goes straight there.</summary>
    public ModeCompleteCard? modeComplete;

    public void Next()
    {
        if (GameManager.gameState != GameState.Win) return;
        if (modeComplete is { IsShown: true }) { modeComplete.Close(); return; } // Enter on the card
        CoinFlight.instance?.Land(); // leaving with coins in the air: they all count at once
        if (DailyManager.IsPlaying || PlayedCode.IsPlaying)
        {
            // a daily or a code has no next level: back to the menu, where a daily's button shows the stars
            AudioManager.PlaySound(AudioClipType.AC_BUTTON);
            GameControl.instance!.blackLayer?.SetActive(false);
            PopupManager.instance!.HidePopup(PopupName.Win);
            if (PlayedCode.Back is { } back) GameManager.ChangeState(back, StateAsker.WinNext);
            else GameManager.ChangeState(GameState.Menu, StateAsker.WinNext);
            return;
        }
        AdsManager.Instance.ShowInterstitial();
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameControl gc = GameControl.instance!;
        gc.blackLayer?.SetActive(false);
        PopupManager.instance!.HidePopup(PopupName.Win);
        if (GameManager.LevelDataDict![GameManager.currentGameMode].ContainsKey(GameManager.currentLevel))
        {
            GameManager.ChangeState(GameState.Playing, StateAsker.WinNext);
            gc.NextLevel();
        }
        else if (modeComplete != null) modeComplete.Show(GameManager.currentGameMode);
        else GameManager.ChangeState(GameState.Menu, StateAsker.WinNext);
        if (gc.bReplay != null) gc.bReplay.interactable = false;
        if (gc.bHint != null) gc.bHint.interactable = false;
        if (gc.bUndo != null) gc.bUndo.interactable = false;
    }

    /// <summary>The same level again, for a better score; a daily is its own replay.</summary>
    public void Replay()
    {
        if (GameManager.gameState != GameState.Win || modeComplete is { IsShown: true }) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameControl gc = Leave();
        if (!DailyManager.IsPlaying && !PlayedCode.IsPlaying) GameManager.currentLevel--; // the popup moved on to the next level as it opened
        GameManager.ChangeState(GameState.Playing, StateAsker.WinReplay);
        gc.ReplayLevel();
    }

    /// <summary>Back to the menu from the popup; Escape does the same.</summary>
    public void Menu()
    {
        if (GameManager.gameState != GameState.Win) return;
        if (modeComplete is { IsShown: true }) { modeComplete.Close(); return; }
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        Leave();
        if (PlayedCode.Back is { } back) GameManager.ChangeState(back, StateAsker.WinMenu);
        else GameManager.ChangeState(GameState.Menu, StateAsker.WinMenu);
    }

    static GameControl Leave()
    {
        CoinFlight.instance?.Land();
        GameControl gc = GameControl.instance!;
        gc.blackLayer?.SetActive(false);
        PopupManager.instance!.HidePopup(PopupName.Win);
        return gc;
    }

    public void Share() => Log.Info("Share");

    public static IEnumerator<Wait?> ShowAds()
    {
        yield return Wait.Seconds(1f);
        AdsManager.Instance.ShowInterstitial();
    }
}
