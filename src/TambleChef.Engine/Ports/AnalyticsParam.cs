/*
 * Holds one named analytics value as text or as a 64-bit integer; the Of methods and the tuple
 * conversions that call them fill one slot and leave the other null.
 */
using System.Globalization;

namespace TambleChef.Engine.Ports;

/// <summary>A text or an integer parameter: <c>("source", "win_level")</c> and <c>("amount", 5)</c> convert implicitly.</summary>
public readonly record struct AnalyticsParam(string Name, string? Text, long? Number)
{
    public static AnalyticsParam Of(string name, string text) => new(name, text, null);
    public static AnalyticsParam Of(string name, long number) => new(name, null, number);

    public static implicit operator AnalyticsParam((string Name, string Text) p) => Of(p.Name, p.Text);
    public static implicit operator AnalyticsParam((string Name, long Number) p) => Of(p.Name, p.Number);
    /// <summary>
    /// An int widens to long, so ("amount", 5) gives Number 5 and Text null.
    /// </summary>
    public static implicit operator AnalyticsParam((string Name, int Number) p) => Of(p.Name, p.Number);

    public bool IsNumber => Number.HasValue;

    /// <summary>
    /// Invariant culture keeps the number's text the same under any regional setting.
    /// </summary>
    public override string ToString() =>
        $"{Name}={(Number.HasValue ? Number.Value.ToString(CultureInfo.InvariantCulture) : Text)}";
}
