using System.Globalization;

namespace Kunaido.Game.Platform;

/// <summary>
/// A remote configuration value, kept as text and converted on request. A key the configuration lacks is a
/// <see cref="ValueSource.StaticValue"/> that reads as false, 0 or empty text.
/// </summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    public static ConfigValue Missing => new("", ValueSource.StaticValue);

    public bool IsMissing => Source == ValueSource.StaticValue;

    /// <summary>"true"/"1"/"yes"/"on" and their opposites, in any case; anything else is a format error.</summary>
    public bool BooleanValue => TryGetBoolean(out var b) ? b
        : IsMissing ? false : throw new FormatException($"'{StringValue}' is not a boolean");

    public long LongValue => TryGetLong(out var v) ? v
        : IsMissing ? 0 : throw new FormatException($"'{StringValue}' is not a whole number");

    public bool TryGetBoolean(out bool value)
    {
        switch (StringValue.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on" or "y" or "t": value = true; return true;
            case "false" or "0" or "no" or "off" or "n" or "f": value = false; return true;
            default: value = false; return false;
        }
    }

    public bool TryGetLong(out long value) =>
        long.TryParse(StringValue.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
