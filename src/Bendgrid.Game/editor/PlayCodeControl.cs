namespace Bendgrid.Game;

/// <summary>
/// Play a code: a screen with a field the code is typed or pasted into. Play (or Enter in the field)
/// has the solver check the code on a worker; a code that works is played, one that does not is named under the
/// field and changes nothing.
/// </summary>
public sealed class PlayCodeControl : Component, IDisposable
{
    /// <summary>Longer than any code the game writes, with room for the spaces and dashes a person adds.</summary>
    public const int MaxCodeLength = 120;

    public static PlayCodeControl? instance;

    public TextField field = null!;
    public Label? tTitle, tMessage, tPlay, tPaste, tClose;

    // the code being checked by the solver, off the frame thread
    readonly CodeChecker checker = new();

    /// <summary>The check of a code under way, for tests; null when none runs.</summary>
    internal Task<CodeCheck>? Checking => checker.Task;

    static PlayCodeControl() => StaticResets.Register(() => instance = null);

    protected override void OnCreate() => instance = this;

    protected override void OnActivated()
    {
        if (tTitle != null) tTitle.text = LanguageManager.GetText(LanguageKey.play_code);
        if (tPlay != null) tPlay.text = LanguageManager.GetText(LanguageKey.play);
        if (tPaste != null) tPaste.text = LanguageManager.GetText(LanguageKey.paste);
        if (tClose != null) tClose.text = LanguageManager.GetText(LanguageKey.cancel);
        if (tMessage != null) tMessage.text = "";
        field.placeholder = LanguageManager.GetText(LanguageKey.code_hint);
        field.SetText(field.Text);
        field.Focus(); // the screen is there to type into
    }

    // a check still running is dropped: the player has gone elsewhere
    protected override void OnDeactivated() => checker.Cancel();

    protected override void OnDestroyed() => Dispose();

    public void Dispose() => checker.Dispose();

    protected override void OnFrame()
    {
        if (checker.Poll() is not { } c || GameManager.gameState != GameState.PlayCode) return;
        if (!c.Ok)
        {
            // a bad code changes nothing: it is named, and the screen stays as it was
            AudioManager.PlaySound(AudioClipType.AC_REFUSE);
            if (tMessage != null) tMessage.text = Words.Say(LanguageKey.code_fault, c.Problem is { } p ? Words.Fault(p) : "");
            Log.Warning($"The code \"{Shorten(c.Code)}\" was not played: {c.Problem?.Text}.");
            return;
        }
        field.Stop(); // typed into again while the solver worked: the keys are the board's now
        field.SetText("");
        PlayedCode.module = c.Level;
        PlayedCode.backTo = null;
        GameManager.currentGameMode = c.Mode;
        GameManager.currentLevel = PlayedCode.Level;
        Log.Info($"Playing the {c.Mode} level of the code {c.Code}, best {TipReplay.Optimum(c.Level!)} bends.");
        GameManager.ChangeState(GameState.Playing, StateAsker.PlayCodeButton);
    }

    static string Shorten(string s) => s.Length > 60 ? s[..60] + "…" : s;

    /// <summary>Checks the code in the field, and plays it once the solver finds its level playable.</summary>
    public void Play()
    {
        if (GameManager.gameState != GameState.PlayCode || checker.Busy) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        field.Stop();
        if (tMessage != null) tMessage.text = LanguageManager.GetText(LanguageKey.code_checking);
        checker.Start(field.Text.Trim());
    }

    /// <summary>The clipboard's text into the field, at its caret (a pad has no keys to type with).</summary>
    public void Paste()
    {
        if (GameManager.gameState != GameState.PlayCode) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        field.Paste();
        if (tMessage != null) tMessage.text = "";
    }

    public void Close()
    {
        if (GameManager.gameState != GameState.PlayCode) return;
        AudioManager.PlaySound(AudioClipType.AC_BUTTON);
        field.Stop();
        GameManager.ChangeState(GameState.Menu, StateAsker.PlayCodeClose);
    }
}
