using System.Globalization;
using System.Text.Json.Nodes;

namespace Bendgrid.Game;

/// <summary>
/// The settings screen: each control changes its setting through <see cref="GameSettings"/> (or the language and
/// dashes through their own homes) and shows what is kept, never what it was clicked to; Reset progress asks first.
/// Every handler acts only while the screen is up, and the confirmation's only while it is.
/// </summary>
public sealed class SettingsControl : Component
{
    public Label? tTitle, tLanguage, tMusic, tSound, tMotion, tPalette, tDashed, tTextSize, tFullscreen, tReset;
    public Label? tMusicValue, tSoundValue, tConfirmTitle, tConfirmBody, tConfirmYes, tConfirmNo;
    public readonly Label?[] tSizes = new Label?[2];
    public Image[] languagePills = Array.Empty<Image>(), sizePills = Array.Empty<Image>();
    public Image? musicBar, soundBar, sampleSolid;
    public Image[] sampleFirst = Array.Empty<Image>(), sampleDashes = Array.Empty<Image>();
    public CustomToggle? motionToggle, paletteToggle, dashedToggle, fullscreenToggle;
    public GameObject? confirm;

    /// <summary>Keys of the old record kept aside by each reset (the last few of each).</summary>
    public const string ResetMarker = ".reset.";
    public const int ResetsKept = 3;

    /// <summary>The stamp of the last reset, beside the keys it starts again: another copy's older values never come back over it.</summary>
    public const string ResetKey = "Reset";

    /// <summary>What a reset starts again in the preferences (the statistics, in their own file, are zeroed too).</summary>
    public static readonly string[] ProgressKeys = [GameManager.DataKey, BestStars.StarsKey, DailyRecord.PrefsKey];

    static readonly Color Chosen = MenuScreen.Accents[0], NotChosen = Color.Hex("#EEF0F5");
    int shownLanguage = -1;

    /// <summary>The confirmation's Cancel, where the focus ring opens while it is up.</summary>
    public Button? CancelButton => confirm?.FindChild("ConfirmCancel")?.GetComponent<Button>();

    public static bool Up => GameManager.gameState == GameState.Settings;
    public bool Confirming => confirm is { activeSelf: true };

    protected override void OnActivated()
    {
        confirm?.SetActive(false);
        Refresh();
    }

    protected override void OnFrame()
    {
        // the language shown may change under it (a pick here); the texts follow
        if (shownLanguage != LanguageManager.Version) Refresh();
    }

    /// <summary>Every text and every control as the settings are now.</summary>
    public void Refresh()
    {
        shownLanguage = LanguageManager.Version;
        Set(tTitle, LanguageKey.settings);
        Set(tLanguage, LanguageKey.language_label);
        Set(tMusic, LanguageKey.music_volume);
        Set(tSound, LanguageKey.sound_volume);
        Set(tMotion, LanguageKey.reduced_motion);
        Set(tPalette, LanguageKey.colour_blind);
        Set(tDashed, LanguageKey.dashed_label);
        Set(tTextSize, LanguageKey.text_size);
        Set(tSizes[0], LanguageKey.text_normal);
        Set(tSizes[1], LanguageKey.text_large);
        Set(tFullscreen, LanguageKey.fullscreen);
        Set(tReset, LanguageKey.reset_progress);
        Set(tConfirmTitle, LanguageKey.reset_question);
        Set(tConfirmBody, LanguageKey.reset_lost);
        Set(tConfirmYes, LanguageKey.reset_confirm);
        Set(tConfirmNo, LanguageKey.cancel);
        Preferences prefs = World.Prefs;
        for (int i = 0; i < languagePills.Length; i++) Pick(languagePills[i], (Language)i == LanguageManager.Shown);
        for (int i = 0; i < sizePills.Length; i++) Pick(sizePills[i], (TextSize)i == GameSettings.TextSizeOf(prefs));
        Volume(musicBar, tMusicValue, GameSettings.MusicVolume(prefs));
        Volume(soundBar, tSoundValue, GameSettings.SoundVolume(prefs));
        Sample();
    }

    static void Set(Label? l, LanguageKey key) { if (l != null) l.text = LanguageManager.GetText(key); }

    static void Pick(Image pill, bool chosen)
    {
        pill.color = chosen ? Chosen : NotChosen;
        if (pill.gameObject.FindChild("Caption")?.GetComponent<Label>() is { } caption) caption.color = chosen ? Color.White : Palette.Slate;
    }

    static void Volume(Image? bar, Label? value, int percent)
    {
        if (bar != null) bar.fillAmount = percent / 100f;
        if (value != null) value.text = GameSettings.Percent(percent);
    }

    // the sample board in the colours and dashes a level would get now
    void Sample()
    {
        bool safe = GameSettings.Palette == LinePalette.ColourBlind;
        Color first = safe ? Palette.SafeFirst : Palette.Lines[0], second = safe ? Palette.SafeSecond : Palette.Lines[1];
        bool dashed = LineLook.Pattern(World.Prefs, LineType.init_line_2, 1f).dash > 0f;
        foreach (Image i in sampleFirst) i.color = first;
        if (sampleSolid != null) { sampleSolid.color = second; sampleSolid.enabled = !dashed; }
        foreach (Image i in sampleDashes) { i.color = second; i.enabled = dashed; }
    }

    /// <summary>The language's own name, the same in every table.</summary>
    public static string LanguageName(Language l) => l.ToString();

    bool Acts => Up && !Confirming;

    static void Clicked() => AudioManager.PlaySound(AudioClipType.AC_BUTTON);

    public void PickLanguage(Language l)
    {
        if (!Acts) return;
        Clicked();
        LanguageManager.Pick(World, l);
        Log.Info("Language is : " + LanguageManager.Shown);
        Refresh();
    }

    public void MusicDown() => SetMusic(GameSettings.MusicVolume(World.Prefs) - GameSettings.VolumeStep);
    public void MusicUp() => SetMusic(GameSettings.MusicVolume(World.Prefs) + GameSettings.VolumeStep);
    public void MusicAt(float fraction) => SetMusic(Steps(fraction));
    public void SoundDown() => SetSound(GameSettings.SoundVolume(World.Prefs) - GameSettings.VolumeStep);
    public void SoundUp() => SetSound(GameSettings.SoundVolume(World.Prefs) + GameSettings.VolumeStep);
    public void SoundAt(float fraction) => SetSound(Steps(fraction));

    static int Steps(float fraction) => (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100f / GameSettings.VolumeStep) * GameSettings.VolumeStep;

    public void SetMusic(int percent)
    {
        if (!Acts) return;
        int was = GameSettings.MusicVolume(World.Prefs);
        if (Math.Clamp(percent, 0, 100) == was) { ScreenContextRefuse(); return; } // at an end already
        Clicked();
        GameSettings.SetMusicVolume(World, percent);
        Log.Info("Music volume is : " + GameSettings.MusicVolume(World.Prefs).ToString(CultureInfo.InvariantCulture));
        Refresh();
    }

    public void SetSound(int percent)
    {
        if (!Acts) return;
        int was = GameSettings.SoundVolume(World.Prefs);
        if (Math.Clamp(percent, 0, 100) == was) { ScreenContextRefuse(); return; }
        GameSettings.SetSoundVolume(World, percent);
        Clicked(); // at the new volume, so the player hears it
        Log.Info("Sound volume is : " + GameSettings.SoundVolume(World.Prefs).ToString(CultureInfo.InvariantCulture));
        Refresh();
    }

    static void ScreenContextRefuse() => AudioManager.PlaySound(AudioClipType.AC_REFUSE);

    /// <summary>Left and Right on a focused volume bar move it a step; false where the focus is no bar.</summary>
    public bool Slide(Button? focused, int direction)
    {
        if (!Acts || focused == null) return false;
        if (musicBar != null && focused.gameObject == musicBar.transform.parent!.gameObject) { SetMusic(GameSettings.MusicVolume(World.Prefs) + direction * GameSettings.VolumeStep); return true; }
        if (soundBar != null && focused.gameObject == soundBar.transform.parent!.gameObject) { SetSound(GameSettings.SoundVolume(World.Prefs) + direction * GameSettings.VolumeStep); return true; }
        return false;
    }

    public void ToggleMotion()
    {
        if (!Acts) return;
        Clicked();
        GameSettings.SetReducedMotion(World, !GameSettings.IsReducedMotion(World.Prefs));
    }

    public void TogglePalette()
    {
        if (!Acts) return;
        Clicked();
        GameSettings.SetPalette(World, GameSettings.PaletteOf(World.Prefs) == LinePalette.ColourBlind ? LinePalette.Default : LinePalette.ColourBlind);
        Sample();
    }

    public void ToggleDashed()
    {
        if (!Acts) return;
        Clicked();
        bool on = !LineLook.IsDashed(World.Prefs);
        Log.Info("Dashed lines are : " + (on ? "True" : "False"));
        LineLook.SetDashed(World, on);
        Sample();
    }

    public void PickTextSize(TextSize size)
    {
        if (!Acts) return;
        Clicked();
        GameSettings.SetTextSize(World, size);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        if (!Acts) return;
        Clicked();
        GameSettings.SetFullscreen(World, !World.Fullscreen);
        Log.Info("Fullscreen is : " + (World.Fullscreen ? "True" : "False"));
    }

    public void Back()
    {
        if (!Up) return;
        if (Confirming) { CancelReset(); return; }
        Clicked();
        GameManager.ChangeState(GameState.Menu, StateAsker.SettingsBack);
    }

    public void AskReset()
    {
        if (!Acts) return;
        Clicked();
        confirm?.SetActive(true);
    }

    public void CancelReset()
    {
        if (!Up || !Confirming) return;
        Clicked();
        confirm?.SetActive(false);
    }

    public void ConfirmReset()
    {
        if (!Up || !Confirming) return;
        Clicked();
        ResetProgress(World);
        confirm?.SetActive(false);
    }

    /// <summary>
    /// Progress starts again as on a first run: the levels won, stars, coins, hints, solved dailies and statistics.
    /// The old record, stars, dailies and figures are first kept aside under keys of their own (the last
    /// <see cref="ResetsKept"/> resets), so a reset by mistake can be mended; the settings stay.
    /// </summary>
    public static void ResetProgress(World world)
    {
        Preferences prefs = world.Prefs;
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var kept = new List<string>();
        foreach (string key in ProgressKeys)
            if (prefs.GetString(key, "") is { Length: > 0 } text) kept.Add(Aside(prefs, key, stamp, text));
        if (DailyManager.instance is { } daily)
        {
            PlayerStatistics s = daily.statistics;
            string figures = new JsonObject
            {
                ["hintsUsed"] = s.hintsUsed, ["bendsMade"] = s.bendsMade, ["threeStarSolves"] = s.threeStarSolves, ["secondsPlayed"] = s.secondsPlayed,
            }.ToJsonString();
            kept.Add(Aside(prefs, "Statistics", stamp, figures));
        }
        prefs.Flush(); // the old record is in the file before anything is cleared

        DataSaveModule fresh = SaveRecord.FirstRunValues();
        fresh.isMusicOn = GameManager.dataSave.isMusicOn;
        fresh.isSoundOn = GameManager.dataSave.isSoundOn;
        fresh.language = GameManager.dataSave.language;
        SaveRecord.CopyAll(fresh, GameManager.dataSave);
        GameManager.SaveData();
        GameManager.bestStars = new BestStars();
        prefs.SetString(BestStars.StarsKey, GameManager.bestStars.ToText());
        if (DailyManager.instance is { } d)
        {
            d.record = new DailyRecord();
            d.record.Save(prefs);
            d.statistics.hintsUsed = d.statistics.bendsMade = d.statistics.threeStarSolves = 0;
            d.statistics.secondsPlayed = 0;
            d.statistics.Save();
        }
        // time first, so a later reset sorts after; the rest tells two resets of one millisecond apart
        prefs.SetString(ResetKey, stamp + "-" + Guid.NewGuid().ToString("N")[..8]);
        prefs.Flush();
        Log.Info("Progress reset; the old progress is kept under " + string.Join(", ", kept) + ".");
    }

    static string Aside(Preferences prefs, string key, string stamp, string text)
    {
        string prefix = key + ResetMarker, name = prefix + stamp;
        prefs.SetString(name, text);
        var old = prefs.StringKeys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i < old.Count - ResetsKept; i++) prefs.DeleteKey(old[i]);
        return name;
    }
}
