/*
 * Fills in a mode's name and animates its progress bar. Each activation schedules Init, which
 * reads the mode's total and the saved level reached, resets the bar to zero and starts a delayed
 * tween; the tween feeds Show, which moves the bar and updates the text.
 */
using System.Globalization;

namespace Bendgrid.Game;

/// <summary>A mode button of the menu: the mode's name and a progress bar counting up to reached/total.</summary>
public sealed class SelectModeButton : Component
{
    public const float InitDelay = 0.1f, CountDelay = 1f, CountSeconds = 0.5f;

    public GameMode mode;
    public Label tModeName = null!;
    public Label tProgress = null!;
    public Image iProgress = null!;

    float lv;
    int totalLevel, shown = -1;
    Action<float> show = null!;

    protected override void OnCreate() => show = Show;

    protected override void OnActivated() => Invoke(Init, InitDelay);

    public void Init()
    {
        World.Tweens.Kill(this); // one count at a time on this bar
        iProgress.fillAmount = 0f;
        totalLevel = 0;
        int reached = 0;
        switch (mode)
        {
            case GameMode.Normal:
                tModeName.text = LanguageManager.GetText(LanguageKey.normal_mode);
                totalLevel = GameManager.normalModeLevels;
                reached = GameManager.dataSave.normalLevelMax;
                break;
            case GameMode.Copy:
                tModeName.text = LanguageManager.GetText(LanguageKey.copy_mode);
                // Gives 0 when the level data is null or lacks this mode, which Show turns into an
                // empty bar.
                totalLevel = GameManager.LevelDataDict?.GetValueOrDefault(GameMode.Copy)?.Count ?? 0;
                reached = GameManager.dataSave.copyLevelMax;
                break;
            case GameMode.Double:
                tModeName.text = LanguageManager.GetText(LanguageKey.double_mode);
                totalLevel = GameManager.doubleModeLevels;
                reached = GameManager.dataSave.doubleLevelMax;
                break;
        }
        lv = 0f;
        // No count is ever -1, so the Show(0f) below writes the text even if the last run also
        // ended on 0.
        shown = -1;
        Show(0f);
        // The cap keeps the bar from passing full: 30 reached of 25 levels counts to 25.
        World.Tweens.Value(gameObject, 0f, Math.Min(reached, totalLevel), CountSeconds, show).SetDelay(CountDelay).SetOwner(this);
    }

    void Show(float value)
    {
        lv = value;
        // a mode without levels shows an empty bar, not a division by zero
        iProgress.fillAmount = totalLevel > 0 ? lv / totalLevel : 0f;
        int n = (int)MathF.Round(lv);
        // The bar moves on every call, but the text is rebuilt only when the rounded number
        // changes.
        if (n == shown) return;
        shown = n;
        tProgress.text = n.ToString(CultureInfo.InvariantCulture) + "/" + totalLevel.ToString(CultureInfo.InvariantCulture);
    }
}
