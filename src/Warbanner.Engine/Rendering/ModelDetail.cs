namespace Warbanner.Engine.Rendering;

/// <summary>How finely a model is built, by how large it is drawn on screen.</summary>
public enum ModelDetail
{
    /// <summary>Every part at its own roundness: a model seen up close.</summary>
    Full,

    /// <summary>Without the smallest parts and with half the sides: a model a few dozen pixels tall.</summary>
    Far,

    /// <summary>
    /// Only the parts that make the silhouette, each with the fewest sides that still read as its shape:
    /// a model a dozen pixels tall, where the army's size makes vertex work the frame's cost.
    /// </summary>
    Distant,
}
