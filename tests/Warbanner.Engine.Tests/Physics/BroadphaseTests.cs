using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

[Collection(MeasuredAlone.Name)]
public class BroadphaseTests
{
    [Fact]
    public void ShapeTestsFollowNearbyPairsNotTheNumberOfColliders()
    {
        var scene = PhysicsScene.New();
        const int camps = 200;
        for (var i = 0; i < camps; i++)
        {
            // Each camp: a zone, a unit inside it and a tree beside it, camps 30 units apart.
            var at = new Vector3((i % 20) * 30f, 0f, (i / 20) * 30f);
            scene.Sphere("Zone " + i, at, 2f, trigger: true, PhysicsLayer.Trigger);
            scene.Capsule("Unit " + i, at, 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
            scene.Sphere("Tree " + i, at + new Vector3(3f, 0f, 0f), 0.5f, layer: PhysicsLayer.Building);
        }

        scene.Frames(3);
        var physics = scene.Physics();
        Assert.Equal(camps, physics.ContactCount);
        Assert.InRange(physics.LastStepShapeTests, camps, camps * 2);
    }

    [Fact]
    public void ReachingFreshCellsAllOverAFieldAllocatesNothing()
    {
        // A body wandering into one cell after another of a 200 by 100 m field, as a long battle's fronts and
        // stray arrows reach its corners one by one, long after its first step.
        var scene = PhysicsScene.New();
        var stray = scene.Sphere("Stray", new Vector3(-98f, 0f, -48f), 0.5f);
        scene.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var cells = 0;
        for (var row = 0; row < 25; row++)
        {
            for (var column = 0; column < 50; column++)
            {
                // Along each row and back along the next, one cell at a step.
                var x = row % 2 == 0 ? column : 49 - column;
                stray.Transform.Position = new Vector3(-98f + (x * 4f), 0f, -48f + (row * 4f));
                scene.Step(PhysicsScene.Frame);
                cells++;
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1250, cells);
        Assert.True(allocated < 1024, $"{allocated} bytes allocated reaching {cells} cells");
    }

    [Fact]
    public void ACrowdedBattleStepsWithoutAllocating()
    {
        var scene = new Scene(seed: 3);
        for (var i = 0; i < 20; i++)
        {
            var zone = scene.Box("Zone " + i, new Vector3(-19f + (i * 2f), 0f, 0f), new Vector3(1f, 3f, 30f), trigger: true, PhysicsLayer.Trigger);
            Count(zone);
        }

        for (var i = 0; i < 300; i++)
        {
            var unit = scene.Capsule("Unit " + i, new Vector3(-18f + (i % 36), 1f, -15f + (i / 36 * 3f)), 0.4f, 2f,
                layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
            unit.AddComponent<Patrol>().speed = i % 2 == 0 ? 3.5f : -3.5f;
            Count(unit);
        }

        for (var i = 0; i < 60; i++)
        {
            var arrow = scene.Sphere("Arrow " + i, new Vector3(-15f + (i * 0.5f), 5f, -20f + (i % 7)), 0.1f, trigger: true,
                PhysicsLayer.Projectile, BodyKind.Dynamic);
            arrow.Body().useGravity = true;
            arrow.Body().velocity = new Vector3(0f, 6f, 12f);
            arrow.AddComponent<Patrol>().speed = 12f;
            Count(arrow);
        }

        Count(scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(300f, 1f, 300f), layer: PhysicsLayer.Ground));
        var physics = scene.Physics();
        var found = new List<Collider>(512);
        var hits = new List<RayHit>(64);
        void Frame()
        {
            scene.Step(1f / 60f);
            physics.OverlapSphere(Vector3.Zero, 12f, found, PhysicsSystem.MaskOf(PhysicsLayer.Unit));
            physics.RaycastAll(new Vector3(-30f, 1f, 0f), Vector3.UnitX, 60f, hits);
            physics.Raycast(new Vector3(0f, 40f, -40f), new Vector3(0f, -1f, 1f), 200f, out _);
        }

        // A full patrol there and back, so every cell and contact peak has been seen once.
        for (var i = 0; i < 1500; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var zoneEvents = 0;
        foreach (var counter in scene.FindObjectsOfType<ContactCounter>())
        {
            zoneEvents += counter.enters + counter.exits;
        }

        Assert.True(zoneEvents > 1000, $"the battle should keep contacts coming and going, saw {zoneEvents}");
        Assert.Equal(0, allocated);
    }

    /// <summary>Swaps the test recorder (which writes strings) for a counter that allocates nothing.</summary>
    private static void Count(SceneObject obj)
    {
        obj.Recorder().Enabled = false;
        obj.AddComponent<ContactCounter>();
    }
}
