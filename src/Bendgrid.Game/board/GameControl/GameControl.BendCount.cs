using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The bends of the level on the board and the fewest it takes. The count is the rules' undo history of
/// both families, so an undo takes one back, a redo gives it again and every lay-out starts it at zero.
/// </summary>
public sealed partial class GameControl
{
    public Label? tBends, tBendsCaption, tBendsBest;
    /// <summary>The fewest bends that solve the level laid out: its tips, both families; 0 for a level without tips.</summary>
    public int levelOptimum;
    /// <summary>A hint was paid for since the level was opened; a restart keeps it, the hint was seen.</summary>
    public bool usedHint;
    int bendsTemp = -1;

    public int BendCount => rules.BendsOnBoard;

    /// <summary>Stars the board as it stands would earn; without tips no better solve is known than this one.</summary>
    public int StarsEarned => StarRating.For(BendCount, levelOptimum > 0 ? levelOptimum : BendCount, usedHint);

    /// <summary>The HUD's "Bends N / best M": the caption, the count below it and the par under that.</summary>
    void ShowPar()
    {
        if (tBendsCaption != null) tBendsCaption.text = LanguageManager.GetText(LanguageKey.bends_label);
        if (tBendsBest != null)
            tBendsBest.text = levelOptimum > 0 ? string.Format(CultureInfo.InvariantCulture, LanguageManager.GetText(LanguageKey.bends_par), levelOptimum) : "";
    }

    void UpdateBendCounter()
    {
        int n = BendCount;
        if (n == bendsTemp) return;
        bendsTemp = n;
        if (tBends != null) tBends.text = n.ToString(CultureInfo.InvariantCulture);
    }
}
