/*
 * Shows the current mode's levels on a fixed set of buttons that are refilled each time the page
 * turns. Activation picks the opening page and fills it. NextPage and PrePage only slide
 * levelGroup out; when that tween completes, Step changes the page, refills the buttons and slides
 * the group in from the other side. Both slides share SlideId, so starting one replaces whichever
 * is running.
 */
namespace Bendgrid.Game;

/// <summary>
/// The level select: the current mode's levels in pages of 12, opening on the page of the player's
/// level, paging with a slide, Back to the menu.
/// </summary>
public sealed class SelectLevelControl : Component
{
    public const int PerPage = 12;
    public const string SlideId = "abc";
    public const float ExitX = 800f, EntryWorldX = 8f, ExitSeconds = 0.2f, EntrySeconds = 0.4f;

    public GameObject levelGroup = null!;
    public List<LevelButton> listLevelButton = new();
    public Label? tTitle;
    public Label? tPage;
    public int page = 1;
    public int maxPage;
    /// <summary>The page arrows: faded where they lead nowhere, and then a press shakes them.</summary>
    public Button? bPrevPage, bNextPage;
    public const float DeadArrowAlpha = 0.4f;

    /// <summary>
    /// Built once in OnCreate and handed to the exit tweens as their completion step, so they must
    /// exist before the first page turn.
    /// </summary>
    Action nextStep = null!, previousStep = null!;

    protected override void OnCreate()
    {
        nextStep = () => Step(+1);
        previousStep = () => Step(-1);
    }

    /// <summary>
    /// The copy gets a list of its own, so adding or removing entries in one leaves the other's
    /// alone.
    /// </summary>
    protected override void OnCopied() => listLevelButton = new List<LevelButton>(listLevelButton);

    protected override void OnActivated()
    {
        IReadOnlyList<Color> colors = GameSettings.Palette == LinePalette.ColourBlind ? Palette.SafeLines : GameConfig.instance!.listLineColors;
        GameConfig.mainColor = colors[World.Random.Next(0, colors.Count)];
        // a slide left running from the last visit would page after this opening chose its page
        World.Tweens.Kill(SlideId);
        // A killed slide leaves the group wherever it had got to, so it is put back at rest before
        // the page is filled.
        levelGroup.transform.localPosition = Vector3.Zero;
        page = OpeningPage(GameManager.lvMax, PageCountOf(Levels));
        if (tTitle != null) tTitle.text = LanguageManager.GetText(ModeKey(GameManager.currentGameMode));
        InitLevel();
    }

    protected override void OnFirstFrame() => InitLevel();

    static Dictionary<int, LevelModule> Levels => GameManager.LevelDataDict![GameManager.currentGameMode];

    public static LanguageKey ModeKey(GameMode mode) => mode switch
    {
        GameMode.Copy => LanguageKey.copy_mode,
        GameMode.Double => LanguageKey.double_mode,
        _ => LanguageKey.normal_mode,
    };

    /// <summary>The page of level <paramref name="lvMax"/>, kept within the pages that exist.</summary>
    public static int OpeningPage(int lvMax, int maxPage)
    {
        // Rounds up: level 12 is on page 1, level 13 on page 2. Level 0 gives page 0, which the
        // clamp lifts to 1.
        int p = lvMax % PerPage == 0 ? lvMax / PerPage : lvMax / PerPage + 1;
        // Math.Clamp throws when its upper bound is below its lower, hence the inner Max.
        return Math.Clamp(p, 1, Math.Max(1, maxPage));
    }

    /// <summary>The page of the highest level there is; a full last page has no empty page after it.</summary>
    public static int PageCountOf(Dictionary<int, LevelModule> levels)
    {
        int highest = 0;
        foreach (int n in levels.Keys) highest = Math.Max(highest, n);
        // Counts from the highest number, not the number of entries, so gaps keep their places: 24
        // gives 35 / 12 = 2, 25 gives 3, and an empty set gives 1.
        return Math.Max(1, (highest + PerPage - 1) / PerPage);
    }

    public void InitLevel()
    {
        Dictionary<int, LevelModule> levels = Levels;
        maxPage = PageCountOf(levels);
        for (int i = 0; i < listLevelButton.Count; i++)
        {
            LevelButton b = listLevelButton[i];
            b.SetColor();
            // On page 2 the buttons run from 13 to 24. More than PerPage buttons would repeat
            // levels of the next page.
            int level = (page - 1) * PerPage + i + 1;
            if (levels.ContainsKey(level))
            {
                if (!b.gameObject.activeSelf) b.gameObject.SetActive(true);
                b.level = level;
            }
            else b.gameObject.SetActive(false);
        }
        ArrowLook(bPrevPage, page > 1);
        ArrowLook(bNextPage, page < maxPage);
        if (tPage != null) tPage.text = page.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + maxPage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void NextPage()
    {
        if (GameManager.gameState != GameState.SelectLevel) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        if (page >= maxPage) { Refuse(bNextPage); return; }
        // A press during the exit drops the pending step with the tween, so two quick presses turn
        // one page.
        World.Tweens.Kill(SlideId);
        World.Tweens.MoveLocalX(levelGroup, -ExitX, Motion.Seconds(ExitSeconds)).SetEase(Motion.Of(Ease.OutBack)).SetId(SlideId).SetOwner(this).OnComplete(nextStep);
    }

    public void PrePage()
    {
        if (GameManager.gameState != GameState.SelectLevel) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        if (page <= 1) { Refuse(bPrevPage); return; }
        World.Tweens.Kill(SlideId);
        World.Tweens.MoveLocalX(levelGroup, ExitX, Motion.Seconds(ExitSeconds)).SetEase(Motion.Of(Ease.OutBack)).SetId(SlideId).SetOwner(this).OnComplete(previousStep);
    }

    static void ArrowLook(Button? arrow, bool leads)
    {
        if (arrow?.GetComponent<CanvasGroup>() is { } g) g.alpha = leads ? 1f : DeadArrowAlpha;
    }

    static void Refuse(Button? arrow) => arrow?.GetComponent<Shaker>()?.Play();

    void Step(int direction)
    {
        // No range check here: the paging methods refuse at the ends before they start the slide.
        page += direction;
        InitLevel();
        // Next left towards negative X, so its page enters from +8; previous is the mirror, from
        // -8. This is a world position, while the tween then settles local X at 0.
        levelGroup.transform.position = new Vector3(EntryWorldX * direction, 0, 0);
        World.Tweens.MoveLocalX(levelGroup, 0f, Motion.Seconds(EntrySeconds)).SetEase(Motion.Of(Ease.OutBack)).SetId(SlideId).SetOwner(this);
    }

    public void Back()
    {
        if (GameManager.gameState != GameState.SelectLevel) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Menu, StateAsker.LevelSelectBack);
    }
}
