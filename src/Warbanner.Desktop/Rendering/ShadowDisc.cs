namespace Warbanner.Desktop.Rendering;

/// <summary>The soft blob under everything: a unit square whose shader fades it from the centre to the rim.</summary>
internal static class ShadowDisc
{
    /// <summary>
    /// Two triangles from -1 to 1 across, each corner's picture position its own place on the square, which the
    /// shadow shader turns into the distance from the centre: the blob is round, with no sides, and a driver
    /// drawing on the processor sets up two triangles a shadow instead of a fan's dozen.
    /// </summary>
    public static (float[] Vertices, byte[] Colours, ushort[] Indices, float[] Picture) Build()
    {
        float[] vertices = [-1f, 0f, -1f, 1f, 0f, -1f, -1f, 0f, 1f, 1f, 0f, 1f];
        float[] picture = [-1f, -1f, 1f, -1f, -1f, 1f, 1f, 1f];
        var colours = new byte[16];
        colours.AsSpan().Fill(255);

        // Counter-clockwise seen from above, so it survives back-face culling.
        ushort[] indices = [0, 2, 1, 1, 2, 3];
        return (vertices, colours, indices, picture);
    }
}
