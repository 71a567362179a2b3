/*
 * Holds one named value of an analytics event; the constructor overload sets the kind, which tells
 * readers which value property counts.
 */
using System.Globalization;

namespace Talvero.Services;

/// <summary>
/// Long is zero, so a default parameter reads as Long 0 with a null name.
/// </summary>
public enum AnalyticsParameterKind { Long, Double, String }

/// <summary>One typed event parameter.</summary>
public readonly struct AnalyticsParameter
{
    /// <summary>
    /// An int argument lands here, not on double: 1 gives Long, 1.0 gives Double.
    /// </summary>
    public AnalyticsParameter(string name, long value) { Name = name; Kind = AnalyticsParameterKind.Long; LongValue = value; DoubleValue = 0; StringValue = null; }
    public AnalyticsParameter(string name, double value) { Name = name; Kind = AnalyticsParameterKind.Double; LongValue = 0; DoubleValue = value; StringValue = null; }
    /// <summary>
    /// Null text becomes empty, so a constructed String parameter never holds null.
    /// </summary>
    public AnalyticsParameter(string name, string value) { Name = name; Kind = AnalyticsParameterKind.String; LongValue = 0; DoubleValue = 0; StringValue = value ?? ""; }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }
    public string? StringValue { get; }

    /// <summary>
    /// The invariant culture keeps the decimal point on every locale, as in revenue=0.5.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Long => Name + "=" + LongValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsParameterKind.Double => Name + "=" + DoubleValue.ToString("R", CultureInfo.InvariantCulture),
        _ => Name + "=\"" + StringValue + "\"",
    };
}
