using System.Numerics;
using Raylib_cs;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// A float texture with one row per posed instance and three texels per pose group (the first three
/// columns of the group's model-space matrix; a pose only turns and moves, so the fourth is always
/// 0, 0, 0, 1). The shader reads a vertex's group matrix from it, so a whole posed model is one
/// instanced draw instead of one draw per group.
/// </summary>
internal sealed class PoseAtlas : IDisposable
{
    public const int TexelsPerGroup = 3;

    public const int TexelsPerRow = ModelGroups.Count * TexelsPerGroup;

    private float[] data = [];
    private int capacityRows;

    public Texture2D Texture { get; private set; }

    public int RowsUsed { get; private set; }

    public void BeginFrame() => RowsUsed = 0;

    /// <summary>Reserves <paramref name="rows"/> consecutive rows and returns the first.</summary>
    public int Reserve(int rows)
    {
        var first = RowsUsed;
        RowsUsed += rows;
        if (RowsUsed * TexelsPerRow * 4 > data.Length)
        {
            Array.Resize(ref data, Math.Max(RowsUsed, 256) * 2 * TexelsPerRow * 4);
        }

        return first;
    }

    public void Write(int row, ReadOnlySpan<Matrix4x4> groupMatrices)
    {
        var at = row * TexelsPerRow * 4;
        for (var g = 0; g < ModelGroups.Count; g++)
        {
            var m = groupMatrices[g];
            data[at++] = m.M11; data[at++] = m.M21; data[at++] = m.M31; data[at++] = m.M41;
            data[at++] = m.M12; data[at++] = m.M22; data[at++] = m.M32; data[at++] = m.M42;
            data[at++] = m.M13; data[at++] = m.M23; data[at++] = m.M33; data[at++] = m.M43;
        }
    }

    /// <summary>Sends the rows written this frame to the graphics card, growing the texture when needed.</summary>
    public unsafe void Upload()
    {
        if (RowsUsed == 0)
        {
            return;
        }

        if (RowsUsed > capacityRows)
        {
            if (capacityRows > 0)
            {
                Raylib.UnloadTexture(Texture);
            }

            capacityRows = Math.Max(256, RowsUsed * 2);
            var image = new Image
            {
                Width = TexelsPerRow,
                Height = capacityRows,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR32G32B32A32,
                Data = Raylib.MemAlloc((uint)(TexelsPerRow * capacityRows * 16)),
            };
            Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        fixed (float* first = data)
        {
            Raylib.UpdateTextureRec(Texture, new Rectangle(0, 0, TexelsPerRow, RowsUsed), first);
        }
    }

    public void Dispose()
    {
        if (capacityRows > 0)
        {
            Raylib.UnloadTexture(Texture);
        }
    }
}
