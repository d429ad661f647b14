namespace TavroParty.Services;

/// <summary>One typed parameter of an event for the cloud analytics: an integer, a floating-point number or a string.</summary>
public readonly record struct CloudAnalyticsParameter(string Name, CloudAnalyticsParameterKind Kind, long IntegerValue, double FloatValue, string? StringValue)
{
    public static CloudAnalyticsParameter Of(string name, long value) => new(name, CloudAnalyticsParameterKind.Integer, value, 0, null);
    public static CloudAnalyticsParameter Of(string name, double value) => new(name, CloudAnalyticsParameterKind.Float, 0, value, null);
    public static CloudAnalyticsParameter Of(string name, string value) => new(name, CloudAnalyticsParameterKind.String, 0, 0, value);

    /// <summary>The parameter for a map value: integers, floating-point numbers and strings convert; anything else does not.</summary>
    public static bool TryConvert(string name, object? value, out CloudAnalyticsParameter parameter)
    {
        switch (value)
        {
            case int i: parameter = Of(name, i); return true;
            case long l: parameter = Of(name, l); return true;
            case uint u: parameter = Of(name, u); return true;
            case float f: parameter = Of(name, f); return true;
            case double d: parameter = Of(name, d); return true;
            case string s: parameter = Of(name, s); return true;
            default: parameter = default; return false;
        }
    }
}
