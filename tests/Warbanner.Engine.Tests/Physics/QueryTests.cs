/*
 * Checks the spatial queries: overlaps, raycasts, distance to a surface, and the listing of
 * colliders and contacts. Scenes are small enough that each expected result can be worked out from
 * positions and sizes. Two rules run through the tests: results come in creation order, with
 * raycasts sorted by distance first, and a query replaces what its result list held. Many tests
 * query without stepping after a change, because queries must see the scene as it is now.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapSphereReturnsWhatTouchesInCreationOrderEvenWhenSlotsAreReused()
    {
        var scene = PhysicsScene.New();
        // The sphere's near side is at 2.5, inside the query radius of 3. Unit reaches in to 2.9
        // and the wall's face to 2.7, while Far begins at 11.6.
        var early = scene.Sphere("Early", new Vector3(3f, 0f, 0f), 0.5f);
        var doomed = scene.Sphere("Doomed", new Vector3(1f, 0f, 0f), 0.5f);
        scene.Capsule("Far", new Vector3(12f, 0f, 0f), 0.4f, 2f);
        var unit = scene.Capsule("Unit", new Vector3(0f, 0f, 3.3f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        var wall = scene.Box("Wall", new Vector3(-3.2f, 0f, 0f), new Vector3(1f, 4f, 10f), layer: PhysicsLayer.Building);
        scene.Frames(1);
        // Destroying Doomed and running frames lets its slot become free before Late is created.
        scene.Destroy(doomed);
        scene.Frames(2);

        // The newest object takes the freed slot but still comes last.
        var late = scene.Sphere("Late", new Vector3(0f, 0f, -2f), 0.5f, trigger: true, PhysicsLayer.Trigger);
        var results = new List<Collider>();
        // No frame has run since Late was created, so the query must find a brand-new collider
        // too.
        var count = scene.Physics().OverlapSphere(Vector3.Zero, 3f, results);

        Assert.Equal(4, count);
        Assert.Equal(new[] { "Early", "Unit", "Wall", "Late" }, Names(results));

        // The same list is passed again without clearing; the exact comparison fails if old
        // entries stay in it.
        scene.Physics().OverlapSphere(Vector3.Zero, 3f, results, PhysicsSystem.MaskOf(PhysicsLayer.Unit, PhysicsLayer.Trigger));
        Assert.Equal(new[] { "Unit", "Late" }, Names(results));

        scene.Physics().OverlapSphere(Vector3.Zero, 3f, results, includeTriggers: false);
        Assert.Equal(new[] { "Early", "Unit", "Wall" }, Names(results));
        Assert.Same(early.Collider(), results[0]);
        Assert.Same(unit.Collider(), results[1]);
        Assert.Same(wall.Collider(), results[2]);
        Assert.True(late.IsAlive);
    }

    /// <summary>Queries see colliders where they are now: moved, rescaled or resized since the last step.</summary>
    [Theory]
    [InlineData("moved", true)]
    [InlineData("parent scaled", true)]
    [InlineData("radius grown", true)]
    [InlineData("left alone", false)]
    [InlineData("moved away", false)]
    public void OverlapSphereSeesChangesMadeSinceTheLastStep(string change, bool expected)
    {
        var scene = PhysicsScene.New();
        var parent = scene.Create("Parent");
        var tower = scene.Create("Tower", parent);
        tower.Transform.Position = new Vector3(5f, 0f, 0f);
        var collider = tower.AddComponent<SphereCollider>();
        collider.radius = 1f;
        // Its near side is at x = 2.5, beyond the query's reach of 2.1, so it is a neighbour that
        // must not be confused with the tower.
        var near = scene.Sphere("Near", new Vector3(3.5f, 0f, 0f), 1f);
        scene.Frames(2);

        switch (change)
        {
            case "moved":
                tower.Transform.Position = new Vector3(2.5f, 0f, 0f);
                break;
            case "parent scaled":
                parent.Transform.LocalScale = new Vector3(3f);
                // Scaling the parent also moves the child outwards, so the tower is put back at x
                // = 5. Only its radius, now 3 in world units, brings it into reach.
                tower.Transform.Position = new Vector3(5f, 0f, 0f);
                break;
            case "radius grown":
                collider.radius = 3f;
                break;
            case "moved away":
                near.Transform.Position = new Vector3(-30f, 0f, 0f);
                tower.Transform.Position = new Vector3(-30f, 0f, 0f);
                break;
        }

        var results = new List<Collider>();
        // The query reaches x = 2.1. The tower starts at 4 with radius 1; moved to 2.5 it starts
        // at 1.5, and with radius 3 at x = 5 it starts at 2.
        scene.Physics().OverlapSphere(new Vector3(0.5f, 0f, 0f), 1.6f, results);
        Assert.Equal(expected, results.Contains(collider));
    }

    [Fact]
    public void RaycastFindsTheNearestAndRaycastAllListsByDistanceWithTiesInCreationOrder()
    {
        var scene = PhysicsScene.New();
        var back = scene.Box("Back", new Vector3(0f, 0f, 40f), new Vector3(4f, 4f, 2f));
        var twinA = scene.Sphere("Twin A", new Vector3(0f, 0f, 20f), 1f);
        scene.Sphere("Twin B", new Vector3(0f, 0f, 20f), 1f);
        var front = scene.Capsule("Front", new Vector3(0f, 0f, 10f), 0.5f, 3f, layer: PhysicsLayer.Unit);
        // Three units off the ray with a radius of 1, so it must be in no result.
        scene.Sphere("Aside", new Vector3(3f, 0f, 10f), 1f);
        var physics = scene.Physics();

        // The direction has length 2, yet the distance must come out in world units: from -50 to
        // the capsule's side at 9.5 is 59.5.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, -50f), new Vector3(0f, 0f, 2f), 200f, out var hit));
        Assert.Same(front.Collider(), hit.Collider);
        Assert.Equal(59.5f, hit.Distance, 3);
        AssertNear(new Vector3(0f, 0f, 9.5f), hit.Point);
        AssertNear(new Vector3(0f, 0f, -1f), hit.Normal);

        // With the unit layer masked out, the twins are nearest and tie exactly, so the one
        // created first must win.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, -50f), Vector3.UnitZ, 200f, out hit, ~PhysicsSystem.MaskOf(PhysicsLayer.Unit)));
        Assert.Same(twinA.Collider(), hit.Collider);

        var hits = new List<RayHit>();
        physics.RaycastAll(new Vector3(0f, 0f, -50f), Vector3.UnitZ, 200f, hits);
        Assert.Equal(new[] { "Front", "Twin A", "Twin B", "Back" }, hits.Select(h => h.SceneObject.Name));
        // The box is 2 deep and centred on 40, so its near face is at 39, which is 89 from the
        // origin.
        Assert.Equal(89f, hits[3].Distance, 3);
        AssertNear(new Vector3(0f, 0f, -1f), hits[3].Normal);

        Assert.Same(back.Collider(), hits[3].Collider);

        // Front at 59.5 lies just within the limit of 60 and the twins at 69 lie beyond it; the
        // return value is the number of hits now in the list.
        Assert.Equal(1, physics.RaycastAll(new Vector3(0f, 0f, -50f), Vector3.UnitZ, 60f, hits));
        Assert.Same(front.Collider(), hits[0].Collider);
        Assert.False(physics.Raycast(new Vector3(0f, 0f, -50f), -Vector3.UnitZ, 200f, out _));
    }

    /// <summary>Rays from a camera high above, straight down and slanted (meeting the unit's side 0.4 short of its axis), across an empty stretch and a ground that spans the map.</summary>
    [Theory]
    [InlineData(0f, 50f, 0f, 0f, -1f, 0f, "Unit", 48f)]
    [InlineData(-60f, 61f, -60f, 1f, -1f, 1f, "Unit", 103.43366f)]
    [InlineData(30f, 50f, 30f, 0f, -1f, 0f, "Ground", 50f)]
    [InlineData(0f, 0.5f, -30f, 0f, 0f, 1f, "Unit", 29.6f)]
    public void RaysFindUnitsAndTheGround(float ox, float oy, float oz, float dx, float dy, float dz, string expected, float distance)
    {
        var scene = PhysicsScene.New();
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(500f, 1f, 500f), layer: PhysicsLayer.Ground);
        scene.Capsule("Unit", new Vector3(0f, 1f, 0f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        for (var i = 0; i < 20; i++)
        {
            // The row of trees stands at z = 20, behind the unit for the level ray, which must
            // report the unit first.
            scene.Sphere("Tree " + i, new Vector3(-20f + (i * 2f), 1f, 20f), 0.5f, layer: PhysicsLayer.Building);
        }

        scene.Frames(1);
        // The range is unlimited, so the search must cope with an infinite distance as well as
        // with a ground 500 units wide.
        Assert.True(scene.Physics().Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), float.PositiveInfinity, out var hit));
        Assert.Equal(expected, hit.SceneObject.Name);
        // The capsule's top is at y = 2, so 50 - 2 = 48 straight down. The slanted ray meets the
        // axis after 60 * sqrt(3), about 103.92, and the side about 0.49 earlier.
        Assert.Equal(distance, hit.Distance, 2);
    }

    [Fact]
    public void OverlapBoxFollowsTheBoxesTurn()
    {
        var scene = PhysicsScene.New();
        // Both spheres are about 2.83 from the centre, on opposite diagonals. The box reaches them
        // only because its vector holds half extents, 3 along X, unlike the full size that
        // PhysicsScene.Box takes.
        scene.Sphere("Along", new Vector3(2f, 0f, -2f), 0.3f);
        scene.Sphere("Across", new Vector3(2f, 0f, 2f), 0.3f);
        scene.Sphere("Centre", Vector3.Zero, 0.1f, trigger: true);
        var results = new List<Collider>();

        // Turned 45 degrees about +Y, the box's long local X axis runs along (1, 0, -1).
        scene.Physics().OverlapBox(Vector3.Zero, new Vector3(3f, 1f, 0.5f), MathUtil.Yaw(45f), results);
        Assert.Equal(new[] { "Along", "Centre" }, Names(results));

        // The opposite turn swaps which diagonal is covered, and leaving out triggers drops
        // Centre.
        scene.Physics().OverlapBox(Vector3.Zero, new Vector3(3f, 1f, 0.5f), MathUtil.Yaw(-45f), results, includeTriggers: false);
        Assert.Equal(new[] { "Across" }, Names(results));
    }

    [Theory]
    [InlineData("sphere", 3f, 0f, 0f, 2f)]
    [InlineData("sphere", 0.5f, 0f, 0f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 3.5f)]
    [InlineData("capsule", 2f, 0.5f, 0f, 1.5f)]
    [InlineData("box", 3f, 3f, 0f, 2.828427f)]
    [InlineData("box", 0.5f, -0.5f, 0.5f, 0f)]
    public void DistanceToMeasuresToTheSurface(string shape, float x, float y, float z, float expected)
    {
        var scene = PhysicsScene.New();
        var obj = shape switch
        {
            "sphere" => scene.Sphere("S", Vector3.Zero, 1f),
            "capsule" => scene.Capsule("C", Vector3.Zero, 0.5f, 3f),
            _ => scene.Box("B", Vector3.Zero, new Vector3(2f, 2f, 2f)),
        };

        // Points inside give 0, not a negative depth. The capsule's height includes its caps, so
        // its top is at 1.5 and a point at y = 5 is 3.5 away; the box point is 2 off on two axes,
        // giving sqrt(8).
        Assert.Equal(expected, obj.Collider().DistanceTo(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void AllCollidersAndContactsComeInCreationOrder()
    {
        var scene = PhysicsScene.New();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(10f, 2f, 10f), trigger: true);
        var first = scene.Sphere("First", new Vector3(1f, 0f, 0f), 0.5f, body: BodyKind.Kinematic);
        var gone = scene.Sphere("Gone", new Vector3(2f, 0f, 0f), 0.5f, body: BodyKind.Kinematic);
        scene.Frames(2);
        // Gone was in contact with the zone, so its removal must clear it from the contact list as
        // well as the collider list before Last is added.
        scene.Destroy(gone);
        scene.Frames(2);
        var last = scene.Sphere("Last", new Vector3(-1f, 0f, 0f), 0.5f, body: BodyKind.Kinematic);
        scene.Frames(2);

        var results = new List<Collider>();
        scene.Physics().GetAllColliders(results);
        Assert.Equal(new[] { "Zone", "First", "Last" }, Names(results));
        scene.Physics().GetContacts(zone.Collider(), results);
        Assert.Equal(new[] { first.Collider(), last.Collider() }, results);
    }

    /// <summary>
    /// Compares by the distance between the points, so rounding in any component is tolerated up to
    /// a thousandth of a unit in total.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static string[] Names(List<Collider> colliders) => colliders.Select(c => c.Owner.Name).ToArray();
}
