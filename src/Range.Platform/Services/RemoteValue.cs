using System.Globalization;

namespace Range.Platform;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteValueSource
{
    /// <summary>Neither the service nor a registered default has the key: an empty value.</summary>
    Static = 0,
    /// <summary>The registered default.</summary>
    Default = 1,
    /// <summary>The last activated fetch.</summary>
    Remote = 2,
}

/// <summary>
/// One remote-configuration value, taken as a double, a bool or a string. Values are kept as text, the way
/// the service sends them. Taking a value as a type it cannot be read as never throws: a supplied value of
/// the wrong type answers the registered default, and failing that the empty value (0, false, "").
/// </summary>
public readonly struct RemoteValue
{
    private readonly string? _text;
    private readonly string? _fallback;

    internal RemoteValue(string? text, string? fallback, RemoteValueSource source)
    {
        _text = text;
        _fallback = fallback;
        Source = source;
    }

    /// <summary>Where the value came from.</summary>
    public RemoteValueSource Source { get; }

    /// <summary>The value as text ("" when there is none).</summary>
    public string StringValue => _text ?? _fallback ?? "";

    /// <summary>The value as a number (0 when it is not one).</summary>
    public double DoubleValue
        => TryNumber(_text, out var d) || TryNumber(_fallback, out d) ? d : 0d;

    /// <summary>The value as a switch (false when it is not one).</summary>
    public bool BooleanValue
        => TrySwitch(_text, out var b) || TrySwitch(_fallback, out b) ? b : false;

    /// <inheritdoc/>
    public override string ToString() => StringValue;

    internal static bool TryNumber(string? text, out double value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return false;
        value = d;
        return true;
    }

    internal static bool TrySwitch(string? text, out bool value)
    {
        value = false;
        if (text == null) return false;
        switch (text.Trim().ToLowerInvariant())
        {
            case "true": case "1": case "yes": case "on": value = true; return true;
            case "false": case "0": case "no": case "off": value = false; return true;
            default: return false;
        }
    }
}
