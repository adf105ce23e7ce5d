using System.Numerics;
using Warbanner.Engine.Content;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// The shape of one battlefield's ground, set beside the <see cref="NavSurface"/> of the object tagged
/// "Battleground": rivers that nobody wades except at their bridges and fords, hills that units walk up, and
/// the field's own dirt roads. A field without it is the flat meadow with the winding road.
/// </summary>
public sealed class Terrain : Component, IContentValidated
{
    /// <summary>The river's surface, a little under the field so its banks show.</summary>
    public const float WaterLevel = -0.35f;

    /// <summary>Height of a river's bed in its middle.</summary>
    public const float BedLevel = -1.1f;

    /// <summary>The bed of a ford: water a hand deep.</summary>
    public const float FordLevel = -0.5f;

    /// <summary>Height of a bridge's deck over its span.</summary>
    public const float DeckHeight = 0.45f;

    /// <summary>How far a bank slopes, on each side of the water's edge.</summary>
    public const float Bank = 1.5f;

    /// <summary>How far a bridge reaches onto each bank beyond the slope, where its ramps come down.</summary>
    public const float BridgeLanding = 1f;

    /// <summary>Only objects standing on the field (within this of height 0) are set onto the ground when it settles.</summary>
    private const float OnField = 1e-4f;

    private Vector2[] crossingCentres = [];
    private Vector2[] crossingAlong = [];
    private float[] crossingHalfRiver = [];
    private bool prepared;

    [ContentDoc("Rivers across the field; their water is not walkable except at the crossings.")]
    public List<TerrainRiver> rivers = [];

    [ContentDoc("Bridges and fords over the rivers.")]
    public List<TerrainCrossing> crossings = [];

    [ContentDoc("Hills; units walk up them and stand at their height.")]
    public List<TerrainHill> hills = [];

    [ContentDoc("The field's dirt roads (a field with a terrain has only these; without one, the winding road).")]
    public List<TerrainRoad> roads = [];

    [ContentDoc("Placed over every bridge crossing, its length along the object's x axis (14 long, 5 wide at scale 1).")]
    public Template? bridgeTemplate;

    /// <summary>Length (x) and width (z) of the bridge model at scale 1.</summary>
    public static Vector2 BridgeModelSize => new(14f, 5f);

    /// <summary>The ground's height at a point: hills raise it, river beds sink it, fords lift the bed to a wading depth.</summary>
    public float GroundHeight(float x, float z)
    {
        Prepare();
        var p = new Vector2(x, z);
        var height = 0f;
        for (var i = 0; i < hills.Count; i++)
        {
            var hill = hills[i];
            var d = Vector2.Distance(p, hill.position);
            var rise = SmoothStep((hill.radius + hill.slope - d) / MathF.Max(0.01f, hill.slope));
            height = MathF.Max(height, hill.height * rise);
        }

        for (var i = 0; i < rivers.Count; i++)
        {
            var river = rivers[i];
            var d = DistanceToLine(river.points, p, out _);
            var half = river.width * 0.5f;
            if (d >= half + Bank)
            {
                continue;
            }

            var carve = SmoothStep((half + Bank - d) / (2f * Bank));
            height = MathUtil.Lerp(height, BedLevel, carve);
        }

        for (var i = 0; i < crossings.Count; i++)
        {
            if (crossings[i].bridge)
            {
                continue;
            }

            var (along, across) = CrossingFrame(i, p);
            var half = crossings[i].width * 0.5f;
            var inside = SmoothStep((half + 1f - MathF.Abs(along)) / 2f) * SmoothStep((crossingHalfRiver[i] + Bank - MathF.Abs(across)) / Bank);
            height = MathUtil.Lerp(height, MathF.Max(height, FordLevel), inside);
        }

        return height;
    }

    /// <summary>Where a unit's feet are at a point: on a bridge its deck, elsewhere the ground.</summary>
    public float WalkHeight(float x, float z)
    {
        var ground = GroundHeight(x, z);
        var p = new Vector2(x, z);
        for (var i = 0; i < crossings.Count; i++)
        {
            if (!crossings[i].bridge)
            {
                continue;
            }

            var (along, across) = CrossingFrame(i, p);
            if (MathF.Abs(along) > crossings[i].width * 0.5f)
            {
                continue;
            }

            var end = BridgeHalfLength(i);
            var deck = DeckHeight * MathUtil.Clamp01((end - MathF.Abs(across)) / (BridgeLanding + 0.5f));
            if (MathF.Abs(across) < end)
            {
                ground = MathF.Max(ground, deck);
            }
        }

        return ground;
    }

    /// <summary>True where a point is in a river's water (grown by <paramref name="margin"/>) and no crossing leads over it.</summary>
    public bool IsWater(Vector2 p, float margin)
    {
        Prepare();
        var wet = false;
        for (var i = 0; i < rivers.Count && !wet; i++)
        {
            wet = DistanceToLine(rivers[i].points, p, out _) < (rivers[i].width * 0.5f) + margin;
        }

        if (!wet)
        {
            return false;
        }

        for (var i = 0; i < crossings.Count; i++)
        {
            var (along, across) = CrossingFrame(i, p);
            if (MathF.Abs(along) < crossings[i].width * 0.5f && MathF.Abs(across) < crossingHalfRiver[i] + margin + Bank)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How much of a road covers a point, 0 to 1, with a soft edge.</summary>
    public float RoadAmount(float x, float z)
    {
        var p = new Vector2(x, z);
        var amount = 0f;
        for (var i = 0; i < roads.Count; i++)
        {
            var d = DistanceToLine(roads[i].points, p, out _);
            amount = MathF.Max(amount, 1f - MathUtil.Clamp01((d - (roads[i].width * 0.5f) + 0.4f) / 0.8f));
        }

        return amount;
    }

    /// <summary>Number of crossings; their places follow from <see cref="CrossingPlace"/>.</summary>
    public int CrossingCount => crossings.Count;

    /// <summary>
    /// A crossing's middle on its river's line, the direction along the river there, and the length of a bridge
    /// from bank to bank.
    /// </summary>
    public void CrossingPlace(int index, out Vector2 centre, out Vector2 along, out float length)
    {
        Prepare();
        centre = crossingCentres[index];
        along = crossingAlong[index];
        length = 2f * BridgeHalfLength(index);
    }

    /// <summary>
    /// Sets every object standing on the field onto the ground under it (castles on their hill, trees on the
    /// slopes, deploy zones and spawn points where units will appear) and lays a bridge over each bridge crossing.
    /// </summary>
    public void Settle()
    {
        Prepare();
        var roots = new List<SceneObject>();
        Scene.GetRoots(roots);
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var at = root.Transform.Position;
            if (root == Owner || MathF.Abs(at.Y) > OnField || root.GetComponent<UIRect>() is not null)
            {
                continue;
            }

            var height = WalkHeight(at.X, at.Z);
            if (height != 0f)
            {
                root.Transform.Position = new Vector3(at.X, height, at.Z);
            }
        }

        if (bridgeTemplate is null)
        {
            return;
        }

        for (var i = 0; i < crossings.Count; i++)
        {
            if (!crossings[i].bridge)
            {
                continue;
            }

            CrossingPlace(i, out var centre, out var along, out var length);
            var bridge = Scene.Instantiate(bridgeTemplate, new Vector3(centre.X, 0f, centre.Y), MathUtil.LookRotation(new Vector3(along.X, 0f, along.Y)));
            var size = BridgeModelSize;
            bridge.Transform.LocalScale = new Vector3(length / size.X, 1f, crossings[i].width / size.Y);
        }
    }

    /// <summary>Works the crossings' places out again after their rivers or crossings were changed.</summary>
    public void Refresh()
    {
        prepared = false;
        Prepare();
    }

    public void ValidateContent(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        for (var i = 0; i < rivers.Count; i++)
        {
            if (rivers[i].points.Count < 2)
            {
                validation.Error($"Terrain: rivers[{i}].points needs at least two points, has {rivers[i].points.Count}");
            }
        }

        for (var i = 0; i < roads.Count; i++)
        {
            if (roads[i].points.Count < 2)
            {
                validation.Error($"Terrain: roads[{i}].points needs at least two points, has {roads[i].points.Count}");
            }
        }

        if (crossings.Count > 0 && rivers.Count == 0)
        {
            validation.Error("Terrain: crossings need a river to cross; rivers is empty");
            return;
        }

        for (var i = 0; i < crossings.Count; i++)
        {
            var far = float.MaxValue;
            for (var r = 0; r < rivers.Count; r++)
            {
                if (rivers[r].points.Count >= 2)
                {
                    far = MathF.Min(far, DistanceToLine(rivers[r].points, crossings[i].position, out _) - (rivers[r].width * 0.5f));
                }
            }

            if (far > 0f)
            {
                validation.Error($"Terrain: crossings[{i}].position ({crossings[i].position.X}, {crossings[i].position.Y}) is not on a river");
            }
        }
    }

    protected internal override void OnEnabled() => Scene.GetSystem<NavigationSystem>().MarkDirty();

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<NavigationSystem>().MarkDirty();

    private float BridgeHalfLength(int index) => crossingHalfRiver[index] + Bank + BridgeLanding;

    // A point in a crossing's own frame: how far along the river from its middle, and how far across.
    private (float Along, float Across) CrossingFrame(int index, Vector2 p)
    {
        var d = p - crossingCentres[index];
        var t = crossingAlong[index];
        return (Vector2.Dot(d, t), (d.X * -t.Y) + (d.Y * t.X));
    }

    private void Prepare()
    {
        if (prepared && crossingCentres.Length == crossings.Count)
        {
            return;
        }

        prepared = true;
        var count = crossings.Count;
        crossingCentres = new Vector2[count];
        crossingAlong = new Vector2[count];
        crossingHalfRiver = new float[count];
        for (var i = 0; i < count; i++)
        {
            var best = float.MaxValue;
            crossingCentres[i] = crossings[i].position;
            crossingAlong[i] = Vector2.UnitY;
            for (var r = 0; r < rivers.Count; r++)
            {
                var points = rivers[r].points;
                if (points.Count < 2)
                {
                    continue;
                }

                var d = DistanceToLine(points, crossings[i].position, out var segment);
                if (d >= best)
                {
                    continue;
                }

                best = d;
                var a = points[segment];
                var b = points[segment + 1];
                var along = b - a;
                var length = along.Length();
                along = length > 1e-5f ? along / length : Vector2.UnitY;
                crossingAlong[i] = along;
                crossingCentres[i] = a + (along * Math.Clamp(Vector2.Dot(crossings[i].position - a, along), 0f, length));
                crossingHalfRiver[i] = rivers[r].width * 0.5f;
            }
        }
    }

    /// <summary>Distance from a point to a broken line, and which of its segments is nearest.</summary>
    private static float DistanceToLine(List<Vector2> points, Vector2 p, out int segment)
    {
        segment = 0;
        if (points.Count == 0)
        {
            return float.MaxValue;
        }

        if (points.Count == 1)
        {
            return Vector2.Distance(points[0], p);
        }

        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 1e-8f ? MathUtil.Clamp01(Vector2.Dot(p - a, ab) / lengthSquared) : 0f;
            var d = Vector2.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                segment = i;
            }
        }

        return MathF.Sqrt(best);
    }

    private static float SmoothStep(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - (2f * t));
    }
}
