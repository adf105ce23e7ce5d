namespace Warbanner.Engine;

/// <summary>
/// The values a numeric content field can take (for a vector, each of its parts), both ends included.
/// The content check refuses anything outside with the file and line, and the field keeps its default:
/// a behaviour never meets a value it cannot use (a negative speed, a grid cell too small to fit in memory).
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>Null when the value is inside the range (or not a number); else what is wrong, for the error line.</summary>
    public string? Problem(object? value) => value switch
    {
        float f => Outside(f),
        double d => Outside(d),
        int i => Outside(i),
        long l => Outside(l),
        System.Numerics.Vector2 v => Outside(v.X) ?? Outside(v.Y),
        System.Numerics.Vector3 v => Outside(v.X) ?? Outside(v.Y) ?? Outside(v.Z),
        _ => null,
    };

    private string? Outside(double value) =>
        value >= Min && value <= Max
            ? null
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"must be from {Min} to {Max}, got {value}");
}
