/*
 * Splits marked-up text into styled runs in one left-to-right scan. Parse finds line breaks and
 * tags, TryTag applies a tag to the colour stack, size stack and bold depth, and Flush emits the
 * pending text with the style then in force. Runs are index ranges into the original string, so
 * they must be read against that same string.
 */
namespace Bendgrid.Engine;

/// <summary>One styled piece of a rich text.</summary>
public readonly record struct TextRun(int start, int length, Color? color, float? size, bool bold, bool lineBreak);

/// <summary>
/// Parses the small rich-text subset: &lt;color=#hex&gt; or &lt;color=name&gt;, &lt;size=N&gt;, &lt;b&gt;,
/// their closing tags, and line breaks. Unknown or broken tags are kept as plain text.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 1, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.65f, 0),
    };

    /// <summary>Fills <paramref name="runs"/> with runs over <paramref name="text"/>; tags themselves are not in any run.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int boldDepth = 0, runStart = 0, i = 0;

        // Leaves runStart alone, so callers must move it. Empty stretches are dropped unless they
        // end in a line break, which keeps blank lines: "a\n\nb" gives lengths 1, 0 and 1. A null
        // colour or size means no such tag is open.
        void Flush(int end, bool lineBreak = false)
        {
            if (end > runStart || lineBreak)
                runs.Add(new TextRun(runStart, end - runStart, colors.Count > 0 ? colors.Peek() : null,
                    sizes.Count > 0 ? sizes.Peek() : null, boldDepth > 0, lineBreak));
        }

        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush(i, lineBreak: true);
                runStart = ++i;
                continue;
            }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    Flush(i); // the text before a tag keeps the style it was written in
                    // If the tag is rejected, its text starts a new run here: "a<x>b" gives "a"
                    // and "<x>b" in the same style. Scanning then resumes one character on, so the
                    // real tag in "<<b>" is still found.
                    runStart = i;
                    if (TryTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref boldDepth))
                    {
                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        Flush(text.Length);
    }

    /// <summary>
    /// Returns true when the tag is consumed, false to leave it as text. Stacks let a closing tag
    /// restore the enclosing style; a closing tag with nothing open is consumed without effect.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int boldDepth)
    {
        if (tag.SequenceEqual("b")) { boldDepth++; return true; }
        if (tag.SequenceEqual("/b")) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.SequenceEqual("/size")) { if (sizes.Count > 0) sizes.Pop(); return true; }
        if (tag.StartsWith("color="))
        {
            string value = tag[6..].Trim('"').ToString();
            // Digits are checked before Color.Hex is called; a malformed value falls through to
            // the name lookup.
            if (value.StartsWith('#') && (value.Length == 7 || value.Length == 9) && IsHex(value.AsSpan(1)))
            { colors.Push(Color.Hex(value)); return true; }
            if (named.TryGetValue(value, out Color c)) { colors.Push(c); return true; }
            return false;
        }
        // The invariant culture makes "size=1.5" parse alike on every system.
        if (tag.StartsWith("size=") && float.TryParse(tag[5..], System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float size) && size > 0)
        { sizes.Push(size); return true; }
        return false;
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!Uri.IsHexDigit(c)) return false;
        return true;
    }
}
