namespace Warbanner.Desktop.Rendering;

/// <summary>Counts of the last drawn frame, for the debug overlay and measurements.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }

    public int ModelsDrawn { get; internal set; }

    public int ModelsCulled { get; internal set; }

    public int Triangles { get; internal set; }

    /// <summary>Distant figures drawn as pictures (two triangles each) instead of meshes.</summary>
    public int Pictures { get; internal set; }

    /// <summary>Blocks of ground left undrawn because the camera cannot see them.</summary>
    public int GroundCulled { get; internal set; }

    public int Objects { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        ModelsDrawn = 0;
        ModelsCulled = 0;
        Triangles = 0;
        Pictures = 0;
        GroundCulled = 0;
    }
}
