namespace Warbanner.Engine.UI;

/// <summary>Lines its children up from left to right, each keeping its own size.</summary>
public sealed class HorizontalLayout : LineLayout
{
    /// <summary>Stretches every child to the full height of the row.</summary>
    public bool fillHeight;

    protected override bool AlongX => true;

    protected override bool FillAcross => fillHeight;
}
