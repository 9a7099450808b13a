/*
 * Holds one event parameter as a kind tag and three value slots, of which only the slot matching
 * the kind carries data. The public constructors and the named factories all end in the private
 * constructor, which sets tag and slots together. Readers check Kind before taking a slot, or use
 * ValueText for any kind.
 */
using System.Globalization;

namespace Kunaido.Game.Platform;

/// <summary>One named event parameter: text, 64-bit integer or double.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double real)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        TextValue = text;
        LongValue = integer;
        DoubleValue = real;
    }

    /// <summary>
    /// A null value is stored as empty text, while a null name throws.
    /// </summary>
    public AnalyticsParameter(string name, string value) : this(name, AnalyticsParameterKind.Text, value ?? "", 0, 0) { }
    public AnalyticsParameter(string name, long value) : this(name, AnalyticsParameterKind.Long, null, value, 0) { }
    public AnalyticsParameter(string name, double value) : this(name, AnalyticsParameterKind.Double, null, 0, value) { }

    public static AnalyticsParameter Text(string name, string value) => new(name, value);
    public static AnalyticsParameter Int(string name, long value) => new(name, value);
    public static AnalyticsParameter Double(string name, double value) => new(name, value);

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? TextValue { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }

    /// <summary>
    /// The invariant culture keeps 1.5 from becoming "1,5" on some machines, and "R" writes a
    /// double so that it parses back unchanged.
    /// </summary>
    public string ValueText => Kind switch
    {
        AnalyticsParameterKind.Text => TextValue!,
        AnalyticsParameterKind.Long => LongValue.ToString(CultureInfo.InvariantCulture),
        _ => DoubleValue.ToString("R", CultureInfo.InvariantCulture),
    };
}
