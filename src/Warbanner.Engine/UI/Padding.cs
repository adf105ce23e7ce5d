namespace Warbanner.Engine.UI;

/// <summary>Space kept free inside a layout's rectangle, in canvas units.</summary>
public sealed class Padding
{
    public float left;
    public float right;
    public float top;
    public float bottom;
}
