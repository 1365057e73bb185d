using System.Numerics;
using FontStashSharp;

namespace Blushbox.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label in its rectangle: font size in canvas units, alignment, colour, word wrap and the rich-text tag
/// <c>&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;</c> (also a few colour names).
/// </summary>
public sealed class Label : Graphic
{
    private readonly record struct Piece(string Text, float X, int Line, Color? Color);

    private string _text = "";
    private readonly List<Piece> _pieces = new();
    private readonly List<float> _lineWidths = new();
    private (string Text, int Size, float Width, bool Rich, bool Wrap, bool Bold) _laidOut;
    private float _lineHeight;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 40f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    public override void PopulateMesh(MeshBuilder mesh) { }

    /// <summary>Width and height the text takes without wrapping, in canvas units (zero without a font).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var font = Fonts.Get(Bold)?.GetFont(FontSize);
            if (font == null) return Vector2.Zero;
            var lines = RichTextParser.Strip(_text, RichText).Split('\n');
            var w = 0f;
            foreach (var l in lines) w = Math.Max(w, font.MeasureString(l).X);
            return new Vector2(w, lines.Length * font.LineHeight * LineSpacing);
        }
    }

    internal override void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 toPixels, float alpha)
    {
        if (_text.Length == 0) return;
        // Rasterise at the size the text appears on screen, so it stays sharp at any canvas scale.
        var pixelScale = MathF.Sqrt(toPixels.M21 * toPixels.M21 + toPixels.M22 * toPixels.M22);
        var size = Math.Max(1, (int)MathF.Round(FontSize * pixelScale));
        var font = Fonts.Get(Bold)?.GetFont(size);
        if (font == null) return;
        var rect = RectTransform.Rect;
        Layout(font, size, rect.Width * pixelScale);

        var totalHeight = _lineWidths.Count * _lineHeight;
        var boxW = rect.Width * pixelScale;
        var boxH = rect.Height * pixelScale;
        var row = (int)Alignment / 3;
        var col = (int)Alignment % 3;
        var top = row switch { 0 => 0f, 1 => (boxH - totalHeight) / 2f, _ => boxH - totalHeight };

        var tint = Color * StateTint;
        tint = tint with { A = tint.A * alpha };
        batch.TextTransform = new Matrix3x2(1 / pixelScale, 0, 0, -1 / pixelScale, rect.XMin, rect.YMax) * toPixels;
        foreach (var p in _pieces)
        {
            var lineW = _lineWidths[p.Line];
            var left = col switch { 0 => 0f, 1 => (boxW - lineW) / 2f, _ => boxW - lineW };
            // A colour tag replaces the label's colour; the state tint and fading still apply.
            var c = p.Color is { } tagged ? (tagged * StateTint) with { A = tagged.A * tint.A } : tint;
            font.DrawText(batch, p.Text, new Microsoft.Xna.Framework.Vector2(MathF.Round(left + p.X), MathF.Round(top + p.Line * _lineHeight)), Gpu.ToXna(c));
        }
    }

    /// <summary>Splits the text into coloured pieces on lines; cached until text, size or width change.</summary>
    private void Layout(SpriteFontBase font, int size, float maxWidth)
    {
        var key = (_text, size, Wrap ? MathF.Round(maxWidth) : 0f, RichText, Wrap, Bold);
        if (key == _laidOut) return;
        _laidOut = key;
        _pieces.Clear();
        _lineWidths.Clear();
        _lineHeight = font.LineHeight * LineSpacing;

        var line = 0;
        var x = 0f;
        var spaceWidth = font.MeasureString(" ").X;
        foreach (var run in RichTextParser.Parse(_text, RichText))
        {
            var paragraphs = run.Text.Split('\n');
            for (var pi = 0; pi < paragraphs.Length; pi++)
            {
                if (pi > 0) { _lineWidths.Add(x); line++; x = 0; }
                var words = paragraphs[pi].Split(' ');
                for (var wi = 0; wi < words.Length; wi++)
                {
                    var word = words[wi];
                    var w = word.Length > 0 ? font.MeasureString(word).X : 0f;
                    if (Wrap && x > 0 && x + w > maxWidth + 0.5f)
                    {
                        _lineWidths.Add(TrimmedWidth(x, spaceWidth));
                        line++;
                        x = 0;
                    }
                    if (word.Length > 0) _pieces.Add(new Piece(word, x, line, run.Color));
                    x += w;
                    if (wi < words.Length - 1) x += spaceWidth;
                }
            }
        }
        _lineWidths.Add(x);
    }

    private static float TrimmedWidth(float x, float space) => Math.Max(0, x - space);
}

/// <summary>The colour tag of labels: runs of text with their colour.</summary>
public static class RichTextParser
{
    /// <summary>A run of text; <see cref="Color"/> is null outside colour tags.</summary>
    public readonly record struct Run(string Text, Color? Color);

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.65f, 0),
    };

    /// <summary>Runs of the text; a tag that does not parse stays in the text as written.</summary>
    public static List<Run> Parse(string text, bool rich = true)
    {
        var runs = new List<Run>();
        if (!rich)
        {
            runs.Add(new Run(text, null));
            return runs;
        }
        var stack = new Stack<Color?>();
        Color? current = null;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i);
                if (end > i)
                {
                    var tag = text[(i + 1)..end];
                    Color? open = null;
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag[6..].Trim('"', '\'');
                        if (Color.TryParseHex(value, out var c) && value.StartsWith('#')) open = c;
                        else if (Named.TryGetValue(value, out var n)) open = n;
                    }
                    var close = tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0;
                    if (open != null || close)
                    {
                        if (i > start) runs.Add(new Run(text[start..i], current));
                        if (open != null) { stack.Push(current); current = open; }
                        else current = stack.Pop();
                        i = start = end + 1;
                        continue;
                    }
                }
            }
            i++;
        }
        if (start < text.Length) runs.Add(new Run(text[start..], current));
        return runs;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text, bool rich = true) =>
        rich ? string.Concat(Parse(text).Select(r => r.Text)) : text;
}
