using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// One thing for the renderer to draw, in draw order. Screen items have their rectangle in window pixels with
/// the corner at the top left; world items in the plane units of their <see cref="WorldUI"/> (Y up).
/// </summary>
public readonly struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }

    public RectF Rect { get; init; }

    /// <summary>The final colour, the button's tint already applied.</summary>
    public Colour Colour { get; init; }

    /// <summary>The image's picture; empty for a plain rectangle.</summary>
    public string Picture { get; init; }

    public FillMethod FillMethod { get; init; }

    public int FillOrigin { get; init; }

    public float FillAmount { get; init; }

    public bool FillClockwise { get; init; }

    public bool PreserveAspect { get; init; }

    /// <summary>The label's text in runs of one colour (labels and label outlines).</summary>
    public IReadOnlyList<TextRun>? Runs { get; init; }

    /// <summary>Letter height in the item's units (window pixels for screen items).</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    public bool Wrap { get; init; }

    /// <summary>For an outline: how far it reaches beyond the element, in the item's units (Y down on screen).</summary>
    public Vector2 OutlineDistance { get; init; }

    /// <summary>For an outline: whether it rims an image or a label.</summary>
    public UIDrawKind OutlinedKind { get; init; }

    /// <summary>The component this item comes from.</summary>
    public Component Source { get; init; }
}
