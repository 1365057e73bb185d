/*
 * Turns the text of a catalogue art column into the drawn pieces of one item. ArtParams splits the
 * text into key/value pairs, ItemArt.Draw picks a drawing routine by the "family" value, and that
 * routine draws on the painters of an ItemCanvas, one per slot. Finish then turns the painters
 * into the returned list. The canvas belongs to a single Draw call and is disposed as that call
 * returns, so Finish has to run inside it.
 */
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Items;

/// <summary>The art parameters of one item, read from the catalogue's art column ("key=value; ...").</summary>
public sealed class ArtParams
{
    private readonly Dictionary<string, string> _values;

    /// <summary>
    /// Cuts each part at its first '=', so a value may contain more of them: "a=b=c" gives key "a"
    /// and value "b=c". Keys ignore case, a repeated key keeps its last value, and empty text gives
    /// no parameters.
    /// </summary>
    public ArtParams(string text)
    {
        _values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq < 0) throw new FormatException($"art parameter without '=': '{part}'");
            _values[part[..eq].Trim()] = part[(eq + 1)..].Trim();
        }
    }

    public string Family => Str("family", "");

    public string Str(string key, string fallback) => _values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>
    /// The invariant culture makes "0.5" read the same on a machine that uses a decimal comma. The
    /// fallback covers a missing key only; a value that is present but not a number throws
    /// FormatException.
    /// </summary>
    public float F(string key, float fallback) =>
        _values.TryGetValue(key, out var v) ? float.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// The fallback takes the same Palette lookup as a catalogue value, so it must be colour text
    /// that Palette.Get accepts.
    /// </summary>
    public SKColor C(string key, string fallback) => Palette.Get(Str(key, fallback));

    public bool Has(string key) => _values.ContainsKey(key);
}

/// <summary>Collects the pieces of one item, one painter per slot.</summary>
public sealed class ItemCanvas : IDisposable
{
    private readonly Dictionary<string, Painter> _painters = new();

    /// <summary>
    /// Creates the painter on first use and returns the same one afterwards, so what a routine
    /// draws in one slot builds up in one piece.
    /// </summary>
    public Painter this[string slot]
    {
        get
        {
            if (!_painters.TryGetValue(slot, out var p)) _painters[slot] = p = new Painter();
            return p;
        }
    }

    public List<Piece> Finish()
    {
        var pieces = new List<Piece>();
        foreach (var (slot, painter) in _painters)
            if (!painter.IsEmpty) pieces.Add(painter.Finish(slot));
        return pieces;
    }

    public void Dispose()
    {
        foreach (var p in _painters.Values) p.Dispose();
    }
}

/// <summary>Draws an item of any family onto the doll canvas.</summary>
public static class ItemArt
{
    public static List<Piece> Draw(ArtParams art)
    {
        using var c = new ItemCanvas();
        switch (art.Family)
        {
            case "skin": BaseArt.Draw(c, art.C("tone", "FFE3D3")); break;
            case "hair": HairArt.Draw(c, art); break;
            case "brows": FaceArt.Brows(c, art); break;
            case "eyes": FaceArt.Eyes(c, art); break;
            case "lips": FaceArt.Lips(c, art); break;
            case "cheeks": FaceArt.Cheeks(c, art); break;
            case "facedeco": FaceArt.Deco(c, art); break;
            case "top": ClothesArt.Top(c, art); break;
            case "pants": ClothesArt.Pants(c, art); break;
            case "skirt": ClothesArt.Skirt(c, art); break;
            case "dress": ClothesArt.Dress(c, art); break;
            case "socks": ClothesArt.Socks(c, art); break;
            case "shoes": ClothesArt.Shoes(c, art); break;
            case "hat": AccessoryArt.Hat(c, art); break;
            case "purse": AccessoryArt.Purse(c, art); break;
            case "earrings": AccessoryArt.Earrings(c, art); break;
            case "scarf": AccessoryArt.Scarf(c, art); break;
            case "wing": AccessoryArt.Wing(c, art); break;
            // An item without a family gives an empty list, while a misspelt one throws. Unlike
            // the keys, the family value is matched by exact case, so "Hat" is rejected.
            case "": break;
            default: throw new FormatException($"unknown art family '{art.Family}'");
        }
        return c.Finish();
    }
}
