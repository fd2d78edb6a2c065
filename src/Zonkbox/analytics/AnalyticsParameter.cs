/*
 * Carries one named value, with a null Text marking it as a number. The implicit conversions let
 * callers write plain tuples, such as ("placement", placement), where parameters are expected.
 */
using System.Globalization;

namespace Zonkbox.Analytics;

/// <summary>One analytics parameter: a name with a text or a real value.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, double number)
    {
        Name = name ?? string.Empty;
        Text = text;
        Number = number;
    }

    public string Name { get; }

    /// <summary>The text value; null for a real value.</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsText => Text != null;

    /// <summary>
    /// A null text becomes an empty one; left null, it would read as the number 0.
    /// </summary>
    public static AnalyticsParameter Of(string name, string value) => new(name, value ?? string.Empty, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, null, value);

    public static implicit operator AnalyticsParameter((string Name, string Value) p) => Of(p.Name, p.Value);

    public static implicit operator AnalyticsParameter((string Name, double Value) p) => Of(p.Name, p.Value);

    /// <summary>
    /// Gives placement="home" for a text and value=0.5 for a number, whatever the machine's
    /// culture.
    /// </summary>
    public override string ToString() =>
        IsText ? $"{Name}=\"{Text}\"" : $"{Name}={Number.ToString("R", CultureInfo.InvariantCulture)}";
}
