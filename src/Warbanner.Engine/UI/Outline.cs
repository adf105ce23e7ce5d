using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>An outline drawn around the image or label of the same object (a selected button's rim).</summary>
public sealed class Outline : Component, IColoured
{
    public Colour color = new(0f, 0f, 0f, 0.5f);

    /// <summary>How far the outline reaches beyond the element, in canvas units.</summary>
    public Vector2 distance = new(1f, -1f);

    public Colour Color
    {
        get => color;
        set => color = value;
    }
}
