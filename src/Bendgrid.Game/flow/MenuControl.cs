namespace Bendgrid.Game;

/// <summary>The main menu: one button per mode opens that mode's level select; Create, My levels and Play a code.</summary>
public sealed class MenuControl : Component, IDisposable
{
    public Label? tCreate, tMyLevels, tPlayCode, tCodeMessage;

    // a code from the clipboard being checked by the solver, off the frame thread
    Task<CodeCheck>? checking;
    CancellationTokenSource? checkCancel;

    /// <summary>The check of a code under way, for tests; null when none runs.</summary>
    internal Task<CodeCheck>? Checking => checking;

    public sealed record CodeCheck(string Code, bool Ok, GameMode Mode, LevelModule? Level, string? Problem);

    protected override void OnActivated()
    {
        if (tCreate != null) tCreate.text = LanguageManager.GetText(LanguageKey.create);
        if (tMyLevels != null) tMyLevels.text = LanguageManager.GetText(LanguageKey.my_levels);
        if (tPlayCode != null) tPlayCode.text = LanguageManager.GetText(LanguageKey.play_code);
        if (tCodeMessage != null) tCodeMessage.text = "";
    }

    protected override void OnDeactivated()
    {
        // a check still running is dropped: the player has gone elsewhere
        checkCancel?.Cancel();
        checkCancel?.Dispose();
        checkCancel = null;
        checking = null;
    }

    protected override void OnFrame()
    {
        if (checking is not { IsCompleted: true } done) return;
        checking = null;
        CodeCheck c = done.Result;
        if (GameManager.gameState != GameState.Menu) return;
        if (!c.Ok)
        {
            // a bad code changes nothing: it is named, and the menu stays as it was
            AudioManager.PlaySound(AudioClipType.AC_REFUSE);
            if (tCodeMessage != null) tCodeMessage.text = "That code does not work: " + c.Problem;
            Log.Warning($"The code \"{Shorten(c.Code)}\" was not played: {c.Problem}.");
            return;
        }
        PlayedCode.module = c.Level;
        PlayedCode.backTo = null;
        GameManager.currentGameMode = c.Mode;
        GameManager.currentLevel = PlayedCode.Level;
        Log.Info($"Playing the {c.Mode} level of the code {c.Code}, best {TipReplay.Optimum(c.Level!)} bends.");
        GameManager.ChangeState(GameState.Playing, StateAsker.PlayCodeButton);
    }

    protected override void OnDestroyed() => Dispose();

    public void Dispose() => checkCancel?.Dispose();

    static string Shorten(string s) => s.Length > 60 ? s[..60] + "…" : s;

    public void GotoSelectLevel(int gameMode)
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.currentGameMode = (GameMode)gameMode;
        GameManager.ChangeState(GameState.SelectLevel, StateAsker.MenuModeButton);
    }

    /// <summary>The gear: the settings screen.</summary>
    public static void OpenSettings()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.Settings, StateAsker.SettingsButton);
    }

    public void OpenEditor()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        EditorControl.instance?.Open(GameMode.Normal, null, EditorControl.instance.savedId);
        GameManager.ChangeState(GameState.Editor, StateAsker.CreateButton);
    }

    public void OpenMyLevels()
    {
        if (GameManager.gameState != GameState.Menu) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        GameManager.ChangeState(GameState.MyLevels, StateAsker.MyLevelsButton);
    }

    /// <summary>Plays the code on the clipboard once the solver finds its level playable.</summary>
    public void PlayCode()
    {
        if (GameManager.gameState != GameState.Menu || checking != null) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        string code = World.Clipboard.GetText().Trim();
        if (code.Length > 200) code = code[..200]; // a page pasted by mistake is no code
        if (tCodeMessage != null) tCodeMessage.text = "Checking the code…";
        checkCancel = new CancellationTokenSource();
        CancellationToken token = checkCancel.Token;
        checking = Task.Run(() =>
        {
            try
            {
                bool ok = CodeLevel.TryMake(code, out GameMode mode, out LevelModule? level, out string? problem, token);
                return new CodeCheck(code, ok, mode, level, problem);
            }
            catch (OperationCanceledException)
            {
                return new CodeCheck(code, false, GameMode.Normal, null, "the menu was left");
            }
        }, token);
    }
}
