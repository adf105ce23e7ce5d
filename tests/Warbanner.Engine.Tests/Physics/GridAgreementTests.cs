/*
 * Compares the grid-backed queries and contacts with plain loops over a list of the same
 * colliders, and checks how a throwing trigger handler is dealt with. The comparison fills a scene
 * from a seeded random source, steps it so contacts form, then asks the physics system and
 * ShapeMath the same questions. Nothing moves after the stepping, so the shapes used for the
 * expected answers are those the contacts were found with.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

/// <summary>Whatever the cell size, the grid must find exactly what looking at every collider would find.</summary>
public class GridAgreementTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    [InlineData(60f)]
    public void QueriesAndContactsMatchABruteForceSearch(float cellSize)
    {
        var scene = PhysicsScene.New();
        var physics = scene.Physics();
        physics.CellSize = cellSize;
        // The fixed seed gives each cell size the same scene and queries; adding or reordering a
        // random call changes everything drawn after it.
        var random = new GameRandom(17);
        var colliders = new List<Collider>();
        for (var i = 0; i < 240; i++)
        {
            var at = new Vector3(random.Range(-40f, 40f), random.Range(0f, 3f), random.Range(-40f, 40f));
            // The shape is chosen by the same i % 3, so the 80 spheres are the triggers. A quarter
            // of the objects get a body, and 20 are both trigger and body, so eligible and
            // ineligible pairs both occur.
            var trigger = i % 3 == 0;
            var body = i % 4 == 0 ? BodyKind.Kinematic : BodyKind.None;
            var obj = (i % 3) switch
            {
                0 => scene.Sphere("S" + i, at, random.Range(0.2f, 3f), trigger, body: body),
                1 => scene.Capsule("C" + i, at, random.Range(0.2f, 1f), random.Range(1f, 5f), trigger, body: body,
                    direction: (CapsuleDirection)(i % 3)),
                _ => scene.Box("B" + i, at, new Vector3(random.Range(0.2f, 6f), random.Range(0.2f, 3f), random.Range(0.2f, 6f)), trigger, body: body),
            };
            obj.Transform.Rotation = MathUtil.Euler(random.Range(0f, 90f), random.Range(0f, 360f), 0f);
            // Contacts are read through IsTouching below, so the event logs are not needed.
            obj.Recorder().Enabled = false;
            colliders.Add(obj.Collider());
        }

        scene.Frames(3);

        var results = new List<Collider>();
        for (var q = 0; q < 40; q++)
        {
            var center = new Vector3(random.Range(-45f, 45f), random.Range(-1f, 4f), random.Range(-45f, 45f));
            var radius = random.Range(0.1f, 15f);
            physics.OverlapSphere(center, radius, results);
            // A segment whose two ends coincide is a sphere, the same shape as the query's.
            var probe = WorldShape.Segment(center, center, radius);
            var expected = colliders.Where(c => ShapeMath.Overlaps(probe, c.Shape)).ToList();
            // The lists are compared in order, so the query must also return colliders in creation
            // order, the order of the colliders list.
            Assert.Equal(expected, results);

            var origin = new Vector3(random.Range(-60f, 60f), random.Range(0f, 10f), random.Range(-60f, 60f));
            var direction = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-0.3f, 0.1f), random.Range(-1f, 1f)));
            var hits = new List<RayHit>();
            physics.RaycastAll(origin, direction, 120f, hits);
            // OrderBy is stable, so hits at equal distance stay in creation order, and RaycastAll
            // is held to the same tie rule.
            var expectedHits = colliders
                .Select(c => (c, hit: ShapeMath.Raycast(c.Shape, origin, direction, 120f, out var d, out _), d))
                .Where(x => x.hit)
                .OrderBy(x => x.d)
                .Select(x => x.c)
                .ToList();
            Assert.Equal(expectedHits, hits.Select(h => h.Collider).ToList());
            if (physics.Raycast(origin, direction, 120f, out var nearest))
            {
                Assert.Same(expectedHits[0], nearest.Collider);
            }
            else
            {
                Assert.Empty(expectedHits);
            }
        }

        for (var a = 0; a < colliders.Count; a++)
        {
            for (var b = a + 1; b < colliders.Count; b++)
            {
                var ca = colliders[a];
                var cb = colliders[b];
                // A pair can touch only if at least one side is a trigger and at least one has a
                // body; two overlapping statics are expected not to be touching.
                var eligible = (ca.isTrigger || cb.isTrigger) && (ca.AttachedRigidbody is not null || cb.AttachedRigidbody is not null);
                var expected = eligible && ShapeMath.Overlaps(ca.Shape, cb.Shape);
                Assert.True(expected == physics.IsTouching(ca, cb), $"{ca.Owner.Name} and {cb.Owner.Name}: expected touching {expected}");
            }
        }
    }

    [Fact]
    public void AFailingTriggerHandlerIsLoggedAndTheOtherSideStillHearsOfTheContact()
    {
        // Built directly because PhysicsScene.New makes behaviour exceptions propagate, which
        // would end the test instead of logging the error.
        var scene = new Scene(seed: 1);
        var zone = scene.Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        zone.AddComponent<ThrowingReceiver>();
        var unit = scene.Sphere("Unit", Vector3.Zero, 0.5f, body: BodyKind.Kinematic);
        scene.Frames(3);

        Assert.Equal(new[] { "enter Zone" }, unit.Recorder().events);
        // The zone's own recorder sits beside the throwing component and must still get its enter.
        Assert.Equal(new[] { "enter Unit" }, zone.Recorder().events);
        Assert.Equal(1, scene.Log.ErrorCount);
        Assert.Contains("OnTriggerEnter of ThrowingReceiver", scene.Log.Lines[0].Text, StringComparison.Ordinal);
    }
}
