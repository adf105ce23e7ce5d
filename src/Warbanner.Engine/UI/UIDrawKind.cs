namespace Warbanner.Engine.UI;

public enum UIDrawKind
{
    Image,
    Label,

    /// <summary>Drawn under the image or label that follows it, offset by the outline distance.</summary>
    Outline,
}
