namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Something drawn on top of the models: particles, health bars and floating texts in the world
/// pass (inside the 3D camera), the UI canvas and debug text in the screen pass. Drawers run in
/// the order they were added.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>Inside the 3D camera, after the models, with depth testing on.</summary>
    void DrawWorld(FrameView view);

    /// <summary>In window pixels, after the 3D pass.</summary>
    void DrawScreen(FrameView view);
}
