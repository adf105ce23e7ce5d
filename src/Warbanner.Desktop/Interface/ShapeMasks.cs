using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// White shapes on a clear background, tinted by the image colour: each is a test of whether a point of
/// the unit square (0-1, Y down) is inside, baked into a texture with smooth edges.
/// </summary>
public static class ShapeMasks
{
    private const int Samples = 4;

    private static readonly Vector2[] StarPoints = MakeStar();

    /// <summary>A five-pointed star, point up.</summary>
    public static bool Star(float x, float y)
    {
        // Even-odd crossing test against the ten corners of the outline.
        var inside = false;
        for (int i = 0, j = StarPoints.Length - 1; i < StarPoints.Length; j = i++)
        {
            var a = StarPoints[i];
            var b = StarPoints[j];
            if ((a.Y > y) != (b.Y > y) && x < ((b.X - a.X) * (y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static Vector2[] MakeStar()
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? 0.5f : 0.21f;
            var angle = i * MathF.PI / 5f;
            points[i] = new Vector2(0.5f + (radius * MathF.Sin(angle)), 0.54f - (radius * MathF.Cos(angle)));
        }

        return points;
    }

    public static bool Circle(float x, float y) => Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) <= 0.48f;

    public static bool Ring(float x, float y)
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f));
        return d <= 0.48f && d >= 0.36f;
    }

    /// <summary>Coverage of each pixel from a few samples, as white with that alpha.</summary>
    public static unsafe Texture2D Bake(int size, Func<float, float, bool> inside)
    {
        var image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        if (inside((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size))
                        {
                            hits++;
                        }
                    }
                }

                pixels[(y * size) + x] = new Color(255, 255, 255, hits * 255 / (Samples * Samples));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
