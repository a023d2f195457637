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
        public float fontSize, width;
        public bool rich;
        public TextAlign align;
        public readonly List<Piece> pieces = new();
        public float height;
    }

    readonly Dictionary<Label, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<TextRun> runs = new();
    readonly List<(Piece piece, float width, int line)> lineBuf = new();

    public TextPainter()
    {
        string? path = FontLocator.FindBoldSans();
        if (path != null)
        {
            var cps = new List<int>();
            for (int c = 32; c < 127; c++) cps.Add(c);
            for (int c = 0xA0; c < 0x180; c++) cps.Add(c);
            foreach (int c in new[] { 0x2014, 0x2013, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x00D7 }) cps.Add(c);
            int[] arr = cps.ToArray();
            font = Raylib.LoadFontEx(path, BaseSize, arr, arr.Length);
            ownFont = font.GlyphCount > 0;
        }
        if (!ownFont)
        {
            Log.Warning("No TrueType sans font found (install fonts-dejavu-core); using raylib's built-in font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
    }

    public bool HasTrueType => ownFont;

    /// <summary>Draws a label in a pixel rectangle; <paramref name="pxPerUnit"/> maps canvas units to pixels.</summary>
    public void Draw(Label label, Rectangle rect, float pxPerUnit, float alpha)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        Layout l = LayoutFor(label, rect.Width / pxPerUnit);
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

    float Measure(byte[] utf8, float size)
    {
        fixed (byte* s = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)s, size, Spacing(size)).X;
    }

    Layout LayoutFor(Label label, float width)
    {
        if (layouts.TryGetValue(label, out Layout? l) && ReferenceEquals(l.text, label.text) && l.fontSize == label.fontSize
            && MathF.Abs(l.width - width) < 0.5f && l.rich == label.richText && l.align == label.alignment)
            return l;
        l ??= new Layout();
        layouts[label] = l;
        l.text = label.text; l.fontSize = label.fontSize; l.width = width; l.rich = label.richText; l.align = label.alignment;
        Build(l);
        return l;
    }

    void Build(Layout l)
    {
        l.pieces.Clear();
        lineBuf.Clear();
        if (l.rich) RichText.Parse(l.text, runs);
        else { runs.Clear(); runs.Add(new TextRun(0, l.text.Length, null, null, false, false)); }

        float x = 0, lineHeight = l.fontSize, y = 0;
        int line = 0;
        var lineHeights = new List<float>();
        float curLineHeight = 0;
        foreach (TextRun r in runs)
        {
            float size = r.size ?? l.fontSize;
            string s = l.text.Substring(r.start, r.length);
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
                if (x > 0 && x + w > l.width && word.Trim().Length > 0)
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
