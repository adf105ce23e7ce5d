using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// The battlefield ground: a flat field of warm grass with lighter and darker patches and a
/// winding dirt road along X, ringed by low hills that the fog swallows at the horizon.
/// </summary>
internal static class FieldMesh
{
    public const float HalfLength = 100f;
    public const float HalfWidth = 70f;

    private static readonly Vector3 Grass = Colour("#6E9F4A");
    private static readonly Vector3 LightGrass = Colour("#88B65A");
    private static readonly Vector3 DarkGrass = Colour("#5C8A3E");
    private static readonly Vector3 Dirt = Colour("#A4875A");
    private static readonly Vector3 Hill = Colour("#6A9A50");
    private static readonly Vector3 Upland = Colour("#9CB060");
    private static readonly Vector3 Flank = Colour("#8C7F52");
    private static readonly Vector3 Mud = Colour("#7A6A4A");
    private static readonly Vector3 Gravel = Colour("#B8A888");
    private static readonly Vector3 DeepWater = Colour("#2F6690");
    private static readonly Vector3 ShallowWater = Colour("#5E9EBE");
    private static readonly Vector3 FordWater = Colour("#8FBFC4");

    /// <summary>
    /// A field of its own shape: its hills and river beds, its roads instead of the winding one, in finer cells so a
    /// bank or a hill's flank stays smooth; in four blocks.
    /// </summary>
    public static List<GroundChunk> BuildField(Terrain terrain)
    {
        const float cell = 1f;
        var top = 1f;
        for (var i = 0; i < terrain.hills.Count; i++)
        {
            top = MathF.Max(top, terrain.hills[i].height + 1f);
        }

        var cellsX = (int)(2f * HalfLength / cell);
        var cellsZ = (int)(2f * HalfWidth / cell);
        return Chunks(
            -HalfLength, -HalfWidth, cell, cellsX, cellsZ, cellsX / 2, cellsZ / 2, top,
            (x, z) => new Vector3(x, terrain.GroundHeight(x, z), z), p => ShapedColour(terrain, p));
    }

    /// <summary>
    /// The rivers' water: a strip along each river at the water's level, a little wider than the water so the banks
    /// rising out of it make the shore. Deep water is darker; over a ford it turns pale, showing the way through.
    /// </summary>
    public static List<GroundChunk> BuildWater(Terrain terrain)
    {
        var chunks = new List<GroundChunk>();
        for (var r = 0; r < terrain.rivers.Count; r++)
        {
            var river = terrain.rivers[r];
            if (river.points.Count < 2)
            {
                continue;
            }

            var half = (river.width * 0.5f) + Terrain.Bank;
            var length = 0f;
            for (var i = 0; i + 1 < river.points.Count; i++)
            {
                length += Vector2.Distance(river.points[i], river.points[i + 1]);
            }

            // In blocks a little longer than wide (the index of a block must fit in 16 bits).
            const float step = 1f;
            var across = Math.Max(2, (int)MathF.Ceiling(2f * half / step));
            var along = Math.Max(1, (int)MathF.Ceiling(length / step));
            var alongBlock = Math.Max(1, 60000 / (across + 1) / 2);
            for (var start = 0; start < along; start += alongBlock)
            {
                var count = Math.Min(alongBlock, along - start);
                var points = river.points;
                var data = new GroundData(
                    start * step, -half, step, count, across,
                    (u, v) => StripPoint(points, length, u, v), p => WaterColour(terrain, p));
                var mid = StripPoint(points, length, (start + (count * 0.5f)) * step, 0f);
                var chunk = new GroundChunk(data, mid, (count * step * 0.5f) + half + 1f);
                chunks.Add(chunk);
            }
        }

        return chunks;
    }

    /// <summary>The hills around the field, in blocks of 17 by 17 cells.</summary>
    public static List<GroundChunk> BuildHills()
    {
        const float cell = 12f;
        const float extent = 300f;
        var cells = (int)(2f * extent / cell);
        // The field lies over the hills' flat middle: cells wholly under it would only be drawn over.
        return Chunks(-extent, -extent, cell, cells, cells, 17, 17, 24f, HillPoint, HillColour, (x, z) => UnderField(x, z, cell));
    }

    /// <summary>
    /// Cuts a ground grid into blocks. Every block is built from the same corner functions, so the blocks
    /// meet without a seam and look exactly like one grid. <paramref name="height"/> bounds the ground's rise.
    /// </summary>
    private static List<GroundChunk> Chunks(
        float minX, float minZ, float cell, int cellsX, int cellsZ, int chunkX, int chunkZ, float height,
        Func<float, float, Vector3> pointAt, Func<Vector3, Vector3> colourAt, Func<float, float, bool>? hidden = null)
    {
        var chunks = new List<GroundChunk>();
        for (var z0 = 0; z0 < cellsZ; z0 += chunkZ)
        {
            for (var x0 = 0; x0 < cellsX; x0 += chunkX)
            {
                var countX = Math.Min(chunkX, cellsX - x0);
                var countZ = Math.Min(chunkZ, cellsZ - z0);
                var x = minX + (x0 * cell);
                var z = minZ + (z0 * cell);
                var data = new GroundData(x, z, cell, countX, countZ, pointAt, colourAt, hidden);
                var half = new Vector3(countX * cell * 0.5f, height * 0.5f, countZ * cell * 0.5f);
                var chunk = new GroundChunk(data, new Vector3(x, 0f, z) + half, half.Length());
                if (chunk.IsEmpty)
                {
                    chunk.Dispose();
                    continue;
                }

                chunks.Add(chunk);
            }
        }

        return chunks;
    }

    // A point of a river's strip: <paramref name="u"/> along its line from its first point, <paramref name="v"/> across
    // it (positive to the left of the flow, so the strip's triangles face up like the field's).
    private static Vector3 StripPoint(List<Vector2> points, float length, float u, float v)
    {
        u = Math.Clamp(u, 0f, length);
        var walked = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var segment = Vector2.Distance(a, b);
            if (u <= walked + segment || i + 2 == points.Count)
            {
                var t = segment > 1e-5f ? Math.Clamp((u - walked) / segment, 0f, 1f) : 0f;
                var tangent = segment > 1e-5f ? (b - a) / segment : Vector2.UnitX;
                // Near a bend the sideways direction turns with the next or last segment, so the strip has no gap.
                var side = Side(tangent);
                if (t > 0.5f && i + 2 < points.Count)
                {
                    side = Vector2.Normalize(Vector2.Lerp(side, Side(Vector2.Normalize(points[i + 2] - b)), (t - 0.5f)));
                }
                else if (t < 0.5f && i > 0)
                {
                    side = Vector2.Normalize(Vector2.Lerp(side, Side(Vector2.Normalize(a - points[i - 1])), (0.5f - t)));
                }

                var at = Vector2.Lerp(a, b, t) + (side * v);
                return new Vector3(at.X, Terrain.WaterLevel, at.Y);
            }

            walked += segment;
        }

        return new Vector3(points[0].X, Terrain.WaterLevel, points[0].Y);
    }

    private static Vector2 Side(Vector2 tangent) => new(-tangent.Y, tangent.X);

    private static Vector3 WaterColour(Terrain terrain, Vector3 p)
    {
        var depth = Terrain.WaterLevel - terrain.GroundHeight(p.X, p.Z);
        var ripple = 0.94f + (0.1f * Noise(p.X * 0.5f, p.Z * 0.5f));
        var colour = Vector3.Lerp(ShallowWater, DeepWater, MathUtil.Clamp01((depth - 0.3f) / 0.4f));
        return Vector3.Lerp(FordWater, colour, MathUtil.Clamp01((depth - 0.1f) / 0.2f)) * ripple;
    }

    private static Vector3 ShapedColour(Terrain terrain, Vector3 p)
    {
        var patch = Noise(p.X * 0.06f, p.Z * 0.06f);
        var fine = Hash((int)MathF.Round(p.X * 2f) + 11, (int)MathF.Round(p.Z * 2f) - 5);
        var colour = Vector3.Lerp(DarkGrass, LightGrass, MathUtil.Clamp01((patch * 1.2f) - 0.1f));
        colour = Vector3.Lerp(colour, Grass, 0.45f) * (0.93f + (0.14f * fine));
        // High ground is drier and paler, a hill's flank shows bare earth through the grass (so a rise reads from the
        // battle camera's height, which flattens it); a river's bank is mud, and a ford's bed is gravel.
        colour = Vector3.Lerp(colour, Upland * (0.93f + (0.14f * fine)), MathUtil.Clamp01(p.Y / 3f) * 0.7f);
        var slope = new Vector2(
            terrain.GroundHeight(p.X + 0.5f, p.Z) - terrain.GroundHeight(p.X - 0.5f, p.Z),
            terrain.GroundHeight(p.X, p.Z + 0.5f) - terrain.GroundHeight(p.X, p.Z - 0.5f)).Length();
        if (p.Y > 0.05f)
        {
            colour = Vector3.Lerp(colour, Flank * (0.9f + (0.2f * fine)), MathUtil.Clamp01(slope * 1.6f) * 0.55f);
        }
        colour = Vector3.Lerp(colour, Mud * (0.9f + (0.15f * fine)), MathUtil.Clamp01(-p.Y / 0.3f));
        if (p.Y < -0.3f && p.Y > Terrain.FordLevel - 0.1f)
        {
            colour = Vector3.Lerp(colour, Gravel, 0.5f);
        }

        var road = MathUtil.Clamp01(terrain.RoadAmount(p.X, p.Z) * (0.75f + (0.5f * Noise(p.X * 0.4f, p.Z * 0.4f))));
        return Vector3.Lerp(colour, Dirt * (0.92f + (0.12f * fine)), road * MathUtil.Clamp01(1f + (p.Y / 0.2f)));
    }

    private static bool UnderField(float x, float z, float cell) =>
        x >= -HalfLength && x + cell <= HalfLength && z >= -HalfWidth && z + cell <= HalfWidth;

    private static Vector3 HillPoint(float x, float z)
    {
        var outside = MathF.Max(MathF.Abs(x) - HalfLength, MathF.Abs(z) - HalfWidth);
        if (outside <= 0f)
        {
            return new Vector3(x, -0.15f, z);
        }

        var rise = MathUtil.Clamp01(outside / 60f);
        var height = (rise * rise * 14f) + (outside > 8f ? Noise(x * 0.05f, z * 0.05f) * 9f * rise : 0f);
        return new Vector3(x, height - 0.15f, z);
    }

    private static Vector3 HillColour(Vector3 p)
    {
        var shade = 0.9f + (0.25f * Noise(p.X * 0.03f + 7f, p.Z * 0.03f));
        return Vector3.Lerp(Hill * shade, DarkGrass, MathUtil.Clamp01(p.Y / 20f));
    }

    /// <summary>The flat field's colour at a point: patches of grass with a grain at every corner of its 2 m grid, and the road.</summary>
    public static Vector3 FieldColour(Vector3 p)
    {
        var patch = Noise(p.X * 0.06f, p.Z * 0.06f);
        // A grain of its own at every corner of the ground grid, so the grass reads crisp and faceted rather than
        // smeared (a smooth noise finer than the grid only blurs between its corners).
        var fine = Hash((int)MathF.Round(p.X * 2f) + 11, (int)MathF.Round(p.Z * 2f) - 5);
        var colour = Vector3.Lerp(DarkGrass, LightGrass, MathUtil.Clamp01((patch * 1.2f) - 0.1f));
        colour = Vector3.Lerp(colour, Grass, 0.45f) * (0.93f + (0.14f * fine));
        var road = RoadAmount(p);
        return Vector3.Lerp(colour, Dirt * (0.92f + (0.12f * fine)), road);
    }

    /// <summary>How much of the road covers a point: a winding track along X and a fork towards each castle gate.</summary>
    private static float RoadAmount(Vector3 p)
    {
        var centre = 3.5f * MathF.Sin(p.X * 0.045f) + (1.5f * MathF.Sin(p.X * 0.13f + 1f));
        var main = 1f - MathUtil.Clamp01((MathF.Abs(p.Z - centre) - 1.6f) / 1.4f);
        var forkCentre = 18f + (0.25f * p.X) + (2f * MathF.Sin(p.X * 0.08f));
        var fork = MathF.Abs(p.X) < 60f ? 1f - MathUtil.Clamp01((MathF.Abs(p.Z - forkCentre) - 0.9f) / 1.1f) : 0f;
        var edge = 0.75f + (0.5f * Noise(p.X * 0.4f, p.Z * 0.4f));
        return MathUtil.Clamp01(MathF.Max(main, fork * 0.8f) * edge);
    }

    /// <summary>Smooth value noise in 0..1 from a fixed integer hash, so the field looks the same every run.</summary>
    private static float Noise(float x, float z)
    {
        var xi = (int)MathF.Floor(x);
        var zi = (int)MathF.Floor(z);
        var fx = x - xi;
        var fz = z - zi;
        fx = fx * fx * (3f - (2f * fx));
        fz = fz * fz * (3f - (2f * fz));
        var a = Hash(xi, zi);
        var b = Hash(xi + 1, zi);
        var c = Hash(xi, zi + 1);
        var d = Hash(xi + 1, zi + 1);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, fx), MathUtil.Lerp(c, d, fx), fz);
    }

    private static float Hash(int x, int z)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (z * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static Vector3 Colour(string hex)
    {
        var c = ColourRgb.FromHex(hex);
        return new Vector3(c.R, c.G, c.B) / 255f;
    }
}
