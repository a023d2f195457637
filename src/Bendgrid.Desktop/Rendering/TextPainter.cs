using System.Numerics;
using System.Text;
using Bendgrid.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Bendgrid.Desktop;

/// <summary>
/// Lays out and draws labels with the rich-text subset, wrapping words to the label's width. A label's
/// layout is cached until its text, size or width changes, so steady frames do no text work but drawing.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    const int BaseSize = 96;
    Font font;
    readonly bool ownFont;

    sealed class Piece
    {
        public byte[] utf8 = Array.Empty<byte>();
        public Vector2 offset; // in label units (canvas units at fontSize scale 1)
        public float size;
        public Engine.Color? color;
    }

    sealed class Layout
    {
        public string text = "";
        public float fontSize, width, height0, enlarge;
        public bool rich, oneLine;
        public TextAlign align;
        public readonly List<Piece> pieces = new();
        public float height, widest;
    }

    readonly Dictionary<Label, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<TextRun> runs = new();
    readonly List<(Piece piece, float width, int line)> lineBuf = new();

    const int GlyphPadding = 4;
    static Task<Glyphs?>? preloaded;

    /// <summary>A font rasterised on the CPU, waiting for its atlas to reach the GPU.</summary>
    sealed class Glyphs
    {
        public GlyphInfo* info;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        public int count;
        public int[] codepoints = Array.Empty<int>();
    }

    /// <summary>
    /// Starts finding and rasterising the font on a worker thread, so it overlaps opening the window;
    /// the next painter made takes it.
    /// </summary>
    public static void Preload() => preloaded ??= Task.Run(Rasterise);

    const int MaxFontBytes = 64 << 20, MaxLanguageBytes = 4 << 20;

    static Glyphs? Rasterise()
    {
        string? path = FontLocator.FindBoldSans();
        if (path == null) return null;
        byte[] file;
        int[] arr;
        try
        {
            // a system font file: a link to a device or a FIFO must not hang the worker or fill the memory
            if (SafeFile.TryRead(path, MaxFontBytes, out _, out string? problem) is not { } read) { Log.Warning($"The font {path} is not used: {problem}."); return null; }
            file = read;
            arr = Codepoints(Game.ContentLocation.Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var g = new Glyphs { count = arr.Length, codepoints = arr };
        fixed (byte* f = file)
        fixed (int* cp = arr)
            g.info = Raylib.LoadFontData(f, file.Length, BaseSize, cp, arr.Length, FontType.Default);
        if (g.info == null) return null;
        Rectangle* recs = null;
        g.atlas = Raylib.GenImageFontAtlas(g.info, &recs, g.count, BaseSize, GlyphPadding, 0);
        g.recs = recs;
        Raylib_cs.Image atlas = g.atlas;
        Raylib.ImageMipmaps(&atlas); // here rather than on the GPU, which under a software renderer is the main thread
        g.atlas = atlas;
        return g;
    }

    /// <summary>
    /// ASCII, a few typographic marks, and every letter the language files (the figure names' tables among
    /// them) use in both cases: the atlas holds only what can be shown, a quarter of the memory of whole
    /// Latin blocks.
    /// </summary>
    internal static int[] Codepoints(string contentDir)
    {
        var cps = new SortedSet<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        foreach (int c in new[] { 0x2014, 0x2013, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x00D7, 0x00A9 }) cps.Add(c);
        string dir = Path.Combine(contentDir, "Language");
        if (Directory.Exists(dir))
            foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
                foreach (char ch in SafeFile.TryReadText(file, MaxLanguageBytes, out _, out _) ?? "")
                    if (ch > 126 && !char.IsSurrogate(ch) && !char.IsControl(ch))
                    {
                        cps.Add(ch);
                        cps.Add(char.ToUpperInvariant(ch));
                        cps.Add(char.ToLowerInvariant(ch));
                    }
        return cps.ToArray();
    }

    public TextPainter()
    {
        Task<Glyphs?> made = preloaded ?? Task.Run(Rasterise);
        preloaded = null;
        Glyphs? g = made.Result;
        if (g != null)
        {
            font = new Font
            {
                BaseSize = BaseSize, GlyphCount = g.count, GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(g.atlas), Recs = g.recs, Glyphs = g.info,
            };
            Raylib.UnloadImage(g.atlas);
            ownFont = font.Texture.Id != 0;
            if (ownFont) drawn = new HashSet<int>(g.codepoints);
        }
        if (!ownFont)
        {
            Log.Warning("No TrueType sans font found (install fonts-dejavu-core); using raylib's built-in font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
    }

    public bool HasTrueType => ownFont;

    // the characters the atlas holds; raylib's own font has printable ASCII
    HashSet<int>? drawn;

    /// <summary>The font draws the character (a text field takes no other).</summary>
    public bool Draws(char c) => drawn?.Contains(c) ?? (c >= ' ' && c <= '~');

    /// <summary>How wide one line of plain text is drawn at a size, in the size's units.</summary>
    public float Width(string text, float size) => text.Length == 0 ? 0 : Measure(Encoding.UTF8.GetBytes(text + "\0"), size);

    /// <summary>Draws a label in a pixel rectangle; <paramref name="pxPerUnit"/> maps canvas units to pixels.</summary>
    public void Draw(Label label, Rectangle rect, float pxPerUnit, float alpha)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        Layout l = LayoutFor(label, rect.Width / pxPerUnit, rect.Height / pxPerUnit);
        float top = rect.Y + (rect.Height - l.height * pxPerUnit) / 2f;
        foreach (Piece p in l.pieces)
        {
            Engine.Color c = p.color ?? label.color;
            c.a *= label.color.a * alpha;
            if (c.a <= 0f) continue;
            var pos = new Vector2(rect.X + p.offset.X * pxPerUnit, top + p.offset.Y * pxPerUnit);
            fixed (byte* s = p.utf8)
                Raylib.DrawTextEx(font, (sbyte*)s, pos, p.size * pxPerUnit, Spacing(p.size * pxPerUnit), Painter.ToRaylib(c));
        }
    }

    static float Spacing(float px) => px * 0.02f;

    /// <summary>How wide and tall a label's text is laid out in a box, in label units.</summary>
    public (float width, float height) Extent(Label label, float width, float height)
    {
        Layout l = LayoutFor(label, width, height);
        return (l.widest, l.height);
    }

    /// <summary>
    /// How many times its size a label is drawn larger (the player's text size): as much as asked where the box
    /// has room, less where it has not, never smaller than the label's own size.
    /// </summary>
    public float Enlarge = 1f;

    /// <summary>A layout fits its box as the text check judges it, with the same sliver of slack.</summary>
    public static bool Fits(float widest, float height, float boxW, float boxH) => widest <= boxW + 2f && height <= boxH * 1.08f + 2f;

    float Measure(byte[] utf8, float size)
    {
        fixed (byte* s = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)s, size, Spacing(size)).X;
    }

    Layout LayoutFor(Label label, float width, float height)
    {
        if (layouts.TryGetValue(label, out Layout? l) && ReferenceEquals(l.text, label.text) && l.fontSize == label.fontSize
            && MathF.Abs(l.width - width) < 0.5f && l.rich == label.richText && l.align == label.alignment && l.oneLine == label.oneLine
            && l.enlarge == Enlarge && (Enlarge == 1f || MathF.Abs(l.height0 - height) < 0.5f))
            return l;
        l ??= new Layout();
        layouts[label] = l;
        l.text = label.text; l.width = width; l.rich = label.richText; l.align = label.alignment; l.oneLine = label.oneLine;
        l.enlarge = Enlarge; l.height0 = height;
        // the largest of a few steps down from the size asked that fits the box; the label's own size at the least
        const int Steps = 4;
        for (int k = 0; k <= Steps; k++)
        {
            float scale = Enlarge - (Enlarge - 1f) * k / Steps;
            l.fontSize = label.fontSize * scale;
            Build(l, scale);
            if (scale <= 1f || Fits(l.widest, l.height, width, height)) break;
        }
        l.fontSize = label.fontSize; // the cache's key: the label's own size
        return l;
    }
    /// <summary>The longest start of the text that fits the width with an ellipsis after it (the whole text when it fits).</summary>
    string FitOneLine(string text, float size, float width)
    {
        if (Measure(Encoding.UTF8.GetBytes(text + "\0"), size) <= width) return text;
        int lo = 0, hi = text.Length; // lo fits, hi does not
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (char.IsLowSurrogate(text[mid])) mid--;
            if (mid <= lo) break;
            if (Measure(Encoding.UTF8.GetBytes(text[..mid] + "…\0"), size) <= width) lo = mid; else hi = mid;
        }
        return text[..lo].TrimEnd() + "…";
    }

    void Build(Layout l, float scale)
    {
        l.pieces.Clear();
        lineBuf.Clear();
        string text = l.text;
        if (l.oneLine)
        {
            // one plain run, cut to the width: a word longer than the label cannot wrap
            text = FitOneLine(text.Replace('\n', ' '), l.fontSize, l.width);
            runs.Clear(); runs.Add(new TextRun(0, text.Length, null, null, false, false));
        }
        else if (l.rich) RichText.Parse(text, runs);
        else { runs.Clear(); runs.Add(new TextRun(0, text.Length, null, null, false, false)); }

        float x = 0, lineHeight = l.fontSize, y = 0;
        int line = 0;
        var lineHeights = new List<float>();
        float curLineHeight = 0;
        foreach (TextRun r in runs)
        {
            float size = r.size is float own ? own * scale : l.fontSize;
            string s = text.Substring(r.start, r.length);
            // split into words, keeping their spaces, so wrapping happens between words
            int i = 0;
            while (i < s.Length)
            {
                int j = i;
                while (j < s.Length && s[j] == ' ') j++;
                while (j < s.Length && s[j] != ' ') j++;
                string word = s[i..j];
                byte[] bytes = Encoding.UTF8.GetBytes(word + "\0");
                float w = Measure(bytes, size);
                if (!l.oneLine && x > 0 && x + w > l.width && word.Trim().Length > 0)
                {
                    lineHeights.Add(MathF.Max(curLineHeight, lineHeight));
                    line++; x = 0; curLineHeight = 0;
                    word = word.TrimStart();
                    bytes = Encoding.UTF8.GetBytes(word + "\0");
                    w = Measure(bytes, size);
                }
                var piece = new Piece { utf8 = bytes, size = size, color = r.color, offset = new Vector2(x, 0) };
                lineBuf.Add((piece, w, line));
                x += w;
                curLineHeight = MathF.Max(curLineHeight, size);
                i = j;
            }
            if (r.lineBreak)
            {
                lineHeights.Add(MathF.Max(curLineHeight, lineHeight));
                line++; x = 0; curLineHeight = 0;
            }
        }
        lineHeights.Add(MathF.Max(curLineHeight, lineHeight));

        // align each line and stack the lines
        float[] lineWidth = new float[line + 1];
        foreach (var (p, w, ln) in lineBuf) lineWidth[ln] = MathF.Max(lineWidth[ln], p.offset.X + w);
        l.widest = lineWidth.Length > 0 ? lineWidth.Max() : 0;
        float[] lineTop = new float[line + 1];
        for (int k = 0; k <= line; k++) { lineTop[k] = y; y += lineHeights[k] * 1.15f; }
        l.height = y - (lineHeights[^1] * 0.15f);
        foreach (var (p, w, ln) in lineBuf)
        {
            float shift = l.align switch { TextAlign.Center => (l.width - lineWidth[ln]) / 2f, TextAlign.Right => l.width - lineWidth[ln], _ => 0f };
            float baseline = lineTop[ln] + (lineHeights[ln] - p.size) * 0.8f;
            p.offset = new Vector2(p.offset.X + shift, baseline);
            l.pieces.Add(p);
        }
    }

    readonly List<Label> stale = new();

    /// <summary>Drops layouts of destroyed labels; called now and then, not every frame.</summary>
    public void Prune()
    {
        stale.Clear();
        foreach (Label l in layouts.Keys) if (l.IsDestroyed) stale.Add(l);
        foreach (Label l in stale) layouts.Remove(l);
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
