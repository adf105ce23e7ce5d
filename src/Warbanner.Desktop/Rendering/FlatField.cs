using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// The flat field as four blocks of two triangles each, coloured by a picture with one pixel for every corner of
/// the field's 2 m grid. Smoothly filtered, the picture blends between the corners as the grid's own corners did,
/// but the field costs eight triangles of vertex work instead of fourteen thousand.
/// </summary>
internal sealed class FlatField : IDisposable
{
    private const float Cell = 2f;

    public unsafe FlatField()
    {
        var cellsX = (int)(2f * FieldMesh.HalfLength / Cell);
        var cellsZ = (int)(2f * FieldMesh.HalfWidth / Cell);
        var columns = cellsX + 1;
        var rows = cellsZ + 1;
        var image = new Image
        {
            Width = columns,
            Height = rows,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)(columns * rows * 4)),
        };
        var pixels = new Span<byte>(image.Data, columns * rows * 4);
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var c = FieldMesh.FieldColour(new Vector3(-FieldMesh.HalfLength + (x * Cell), 0f, -FieldMesh.HalfWidth + (z * Cell)));
                var at = ((z * columns) + x) * 4;
                pixels[at] = Byte(c.X);
                pixels[at + 1] = Byte(c.Y);
                pixels[at + 2] = Byte(c.Z);
                pixels[at + 3] = 255;
            }
        }

        Picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(Picture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Picture, TextureWrap.Clamp);

        // The same four blocks as the grid had, so the camera culls as much of the field as before.
        const int blocksX = 2;
        const int blocksZ = 2;
        for (var bz = 0; bz < blocksZ; bz++)
        {
            for (var bx = 0; bx < blocksX; bx++)
            {
                var x0 = bx * cellsX / blocksX;
                var x1 = (bx + 1) * cellsX / blocksX;
                var z0 = bz * cellsZ / blocksZ;
                var z1 = (bz + 1) * cellsZ / blocksZ;
                Chunks.Add(Block(x0, x1, z0, z1, columns, rows));
            }
        }
    }

    public Texture2D Picture { get; }

    public List<GroundChunk> Chunks { get; } = new();

    public void Dispose()
    {
        foreach (var chunk in Chunks)
        {
            chunk.Dispose();
        }

        Raylib.UnloadTexture(Picture);
    }

    // One block from corner (x0, z0) to (x1, z1) of the grid; a corner's picture position is the middle of its own pixel.
    private static GroundChunk Block(int x0, int x1, int z0, int z1, int columns, int rows)
    {
        var minX = -FieldMesh.HalfLength + (x0 * Cell);
        var maxX = -FieldMesh.HalfLength + (x1 * Cell);
        var minZ = -FieldMesh.HalfWidth + (z0 * Cell);
        var maxZ = -FieldMesh.HalfWidth + (z1 * Cell);
        float[] vertices = [minX, 0f, minZ, maxX, 0f, minZ, minX, 0f, maxZ, maxX, 0f, maxZ];
        byte[] colours = [255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255];
        float u0 = (x0 + 0.5f) / columns, u1 = (x1 + 0.5f) / columns, v0 = (z0 + 0.5f) / rows, v1 = (z1 + 0.5f) / rows;
        float[] picture = [u0, v0, u1, v0, u0, v1, u1, v1];

        // Counter-clockwise seen from above, as the grid's cells.
        ushort[] indices = [0, 2, 1, 1, 2, 3];
        var half = new Vector3((maxX - minX) * 0.5f, 0.25f, (maxZ - minZ) * 0.5f);
        return new GroundChunk(GpuMeshes.Upload(vertices, colours, indices, picture), new Vector3(minX, 0f, minZ) + half, half.Length());
    }

    private static byte Byte(float channel) => (byte)Math.Clamp(channel * 255f, 0f, 255f);
}
