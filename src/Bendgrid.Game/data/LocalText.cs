namespace Bendgrid.Game;

/// <summary>
/// A label whose text is one key of the language table: written when it shows and again whenever the player
/// picks another language, so a text set once by a scene builder follows the language too.
/// </summary>
public sealed class LocalText : Component
{
    public LanguageKey key;
    public Label? label;
    int written = -1;

    /// <summary>Puts a label's text under a key of the language table.</summary>
    public static LocalText On(Label label, LanguageKey key)
    {
        LocalText t = label.gameObject.AddComponent<LocalText>();
        t.key = key;
        t.label = label;
        t.Write();
        return t;
    }

    protected override void OnActivated() => Write();

    protected override void OnFrame()
    {
        if (written != LanguageManager.Version) Write();
    }

    void Write()
    {
        if (label == null) return;
        string text = LanguageManager.GetText(key);
        // before any table is loaded the builder's own words stay
        if (text.Length > 0) label.text = text;
        written = LanguageManager.Version;
    }
}
