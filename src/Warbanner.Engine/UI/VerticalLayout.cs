namespace Warbanner.Engine.UI;

/// <summary>Stacks its children from top to bottom, each keeping its own size.</summary>
public sealed class VerticalLayout : LineLayout
{
    /// <summary>Stretches every child to the full width of the column.</summary>
    public bool fillWidth;

    protected override bool AlongX => false;

    protected override bool FillAcross => fillWidth;
}
