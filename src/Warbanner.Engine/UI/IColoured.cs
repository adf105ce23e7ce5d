namespace Warbanner.Engine.UI;

/// <summary>A UI element whose colour fades and colour tweens animate.</summary>
public interface IColoured
{
    Colour Color { get; set; }
}
