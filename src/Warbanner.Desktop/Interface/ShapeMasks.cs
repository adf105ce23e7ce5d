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

    /// <summary>A cut gem: a flat crown over a pointed pavilion, with a dark line where they meet.</summary>
    public static bool Gem(float x, float y)
    {
        var dx = MathF.Abs(x - 0.5f);
        if (y >= 0.18f && y <= 0.4f)
        {
            // The crown widens from its table to the girdle.
            var half = 0.22f + ((y - 0.18f) / 0.22f * 0.24f);
            return dx <= half;
        }

        if (y > 0.44f && y <= 0.9f)
        {
            return dx <= 0.46f * (0.9f - y) / 0.46f;
        }

        return false;
    }

    /// <summary>A padlock: a shackle ring over a body with a keyhole.</summary>
    public static bool Padlock(float x, float y)
    {
        var body = x >= 0.18f && x <= 0.82f && y >= 0.44f && y <= 0.92f;
        if (body)
        {
            var keyhole = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.62f)) <= 0.07f
                || (MathF.Abs(x - 0.5f) <= 0.03f && y >= 0.62f && y <= 0.8f);
            return !keyhole;
        }

        var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.42f));
        return y <= 0.46f && d <= 0.26f && d >= 0.16f;
    }

    /// <summary>A heart, from two circles and the point between them.</summary>
    public static bool Heart(float x, float y)
    {
        if (Vector2.Distance(new Vector2(x, y), new Vector2(0.32f, 0.36f)) <= 0.2f
            || Vector2.Distance(new Vector2(x, y), new Vector2(0.68f, 0.36f)) <= 0.2f)
        {
            return true;
        }

        return y >= 0.36f && y <= 0.9f && MathF.Abs(x - 0.5f) <= 0.38f * (0.9f - y) / 0.54f;
    }

    /// <summary>A sword, point up: blade, cross guard and grip.</summary>
    public static bool Sword(float x, float y)
    {
        var dx = MathF.Abs(x - 0.5f);
        var blade = y >= 0.14f && y <= 0.66f && dx <= 0.07f;
        var point = y >= 0.04f && y < 0.14f && dx <= 0.07f * (y - 0.04f) / 0.1f;
        var guard = y >= 0.66f && y <= 0.73f && dx <= 0.24f;
        var grip = y > 0.73f && y <= 0.88f && dx <= 0.04f;
        var pommel = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.91f)) <= 0.06f;
        return blade || point || guard || grip || pommel;
    }

    /// <summary>A chevron pointing right: onward, faster, next.</summary>
    public static bool Chevron(float x, float y)
    {
        var dy = MathF.Abs(y - 0.5f);
        var edge = 0.8f - (dy * 0.9f);
        return dy <= 0.4f && x <= edge && x >= edge - 0.28f;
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
