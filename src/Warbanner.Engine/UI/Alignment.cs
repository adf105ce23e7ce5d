namespace Warbanner.Engine.UI;

/// <summary>Horizontal and vertical factors of an alignment: 0 left or top, 0.5 centre, 1 right or bottom.</summary>
public static class Alignment
{
    public static float Horizontal(TextAlignment alignment) => ((int)alignment % 3) * 0.5f;

    public static float Vertical(TextAlignment alignment) => ((int)alignment / 3) * 0.5f;
}
