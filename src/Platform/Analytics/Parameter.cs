using System.Globalization;
using System.Text.Json;

namespace Blushbox.Platform.Analytics;

/// <summary>A named event parameter holding a whole number, a floating-point number or a text.</summary>
public sealed class Parameter
{
    private readonly long _long;
    private readonly double _double;
    private readonly string? _text;
    private readonly Kind _kind;

    private enum Kind { Long, Double, Text }

    public Parameter(string name, long value) : this(name, Kind.Long) => _long = value;
    public Parameter(string name, double value) : this(name, Kind.Double) => _double = value;
    public Parameter(string name, string value) : this(name, Kind.Text) => _text = value ?? "";

    private Parameter(string name, Kind kind)
    {
        Name = name ?? "";
        _kind = kind;
    }

    public string Name { get; }

    /// <summary>The value as the service would see it: a number or a text.</summary>
    public object Value => _kind switch
    {
        Kind.Long => _long,
        Kind.Double => _double,
        _ => _text!,
    };

    internal void WriteTo(Utf8JsonWriter w)
    {
        switch (_kind)
        {
            case Kind.Long: w.WriteNumber(Name, _long); break;
            case Kind.Double when double.IsFinite(_double): w.WriteNumber(Name, _double); break;
            // JSON has no infinities or NaN; keep them readable as text.
            case Kind.Double: w.WriteString(Name, _double.ToString(CultureInfo.InvariantCulture)); break;
            default: w.WriteString(Name, _text); break;
        }
    }

    public override string ToString() => $"{Name}={Convert.ToString(Value, CultureInfo.InvariantCulture)}";
}
