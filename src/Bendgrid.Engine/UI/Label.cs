namespace Bendgrid.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text in its rectangle. With <see cref="richText"/> the tags &lt;color=#RRGGBB&gt;, &lt;size=N&gt; and
/// &lt;b&gt; (each with its closing tag) style runs of the text; see <see cref="RichText"/>.
/// </summary>
public sealed class Label : Graphic
{
    public string text = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 48f;
    public bool bold = true;
    public bool richText = true;
    public TextAlign alignment = TextAlign.Center;
    /// <summary>
    /// Kept on one line and cut with an ellipsis where it would pass the label's width: for texts from
    /// outside the game (a promoted app's name), which may be of any length.
    /// </summary>
    public bool oneLine;
    public Label() => raycastTarget = false;
}
