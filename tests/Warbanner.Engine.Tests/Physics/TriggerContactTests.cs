/*
 * Checks when two colliders hear of each other through trigger contacts, and in what order. A test
 * builds objects in a fresh scene, moves, resizes or relayers them between steps, and then reads
 * what each TriggerRecorder wrote down. Contacts are worked out while the scene steps, so a change
 * shows in the recorders only after Step or Frames has run. The lists are compared whole, so an
 * extra, missing or reordered event fails a test just as a wrong name does.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Public because the public theory below takes it as a parameter, and C# rejects a public
    /// method whose parameter type is less accessible. A new member needs its own arm in Make,
    /// where a value without one becomes a box.
    /// </summary>
    public enum Shape
    {
        Sphere,
        Capsule,
        Box,
    }

    /// <summary>A walker moves along +X through a zone at the origin; the zone is a trigger.</summary>
    [Theory]
    [InlineData(Shape.Sphere, Shape.Box)]
    [InlineData(Shape.Capsule, Shape.Sphere)]
    [InlineData(Shape.Box, Shape.Capsule)]
    [InlineData(Shape.Capsule, Shape.Box)]
    [InlineData(Shape.Box, Shape.Box)]
    public void WalkingThroughAZoneEntersAndExitsOnceAndBothSidesHearTheOther(Shape walkerShape, Shape zoneShape)
    {
        var scene = PhysicsScene.New();
        // The zone has no body, so the walker's kinematic body is what lets this pair meet at all.
        var zone = Make(scene, "Zone", zoneShape, Vector3.Zero, trigger: true, BodyKind.None);
        // No shape reaches further than 0.5 along X, so from -5 the walker starts well clear;
        // contact can begin only near x = -1 and must end near x = 1.
        var walker = Make(scene, "Walker", walkerShape, new Vector3(-5f, 0f, 0f), trigger: false, BodyKind.Kinematic);

        var insideFrames = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            walker.Transform.Position += new Vector3(3f * PhysicsScene.Frame, 0f, 0f);
            scene.Step(PhysicsScene.Frame);
            if (scene.Physics().IsTouching(walker.Collider(), zone.Collider()))
            {
                // Counting touching frames guards what the event lists cannot show: an enter
                // followed at once by an exit would satisfy them but leave this count far below
                // the range.
                insideFrames++;
            }
        }

        Assert.Equal(new[] { "enter Zone", "exit Zone" }, walker.Recorder().events);
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, zone.Recorder().events);
        // The recorder adds to others on enter and on exit, so this checks the collider handed to
        // both handlers.
        Assert.All(walker.Recorder().others, c => Assert.Same(zone.Collider(), c));
        Assert.All(zone.Recorder().others, c => Assert.Same(walker.Collider(), c));

        // Both shapes are about a unit wide, so at 3 units a second the walker is inside for roughly two thirds of a second.
        Assert.InRange(insideFrames, 20, 70);
    }

    /// <summary>
    /// The spheres overlap from the start (centres 0.5 apart, radii 1 and 0.5), and both are
    /// triggers with bodies. Every other condition for a contact is met, so only the layer pair can
    /// change the result.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayer.Unit, PhysicsLayer.Trigger, true)]
    [InlineData(PhysicsLayer.Projectile, PhysicsLayer.Unit, true)]
    [InlineData(PhysicsLayer.Projectile, PhysicsLayer.Ground, true)]
    [InlineData(PhysicsLayer.Projectile, PhysicsLayer.Projectile, false)]
    public void LayerMatrixDecidesWhichLayersMeet(PhysicsLayer moverLayer, PhysicsLayer zoneLayer, bool meet)
    {
        var scene = PhysicsScene.New();
        var zone = scene.Sphere("Zone", Vector3.Zero, 1f, trigger: true, zoneLayer, BodyKind.Kinematic);
        var mover = scene.Sphere("Mover", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true, moverLayer, BodyKind.Dynamic);
        scene.Frames(3);

        // Three frames of unbroken overlap must still give a single enter, hence 1 and not 3.
        Assert.Equal(meet ? 1 : 0, zone.Recorder().Enters);
        Assert.Equal(meet ? 1 : 0, mover.Recorder().Enters);
    }

    [Fact]
    public void LayerMatrixCanBeChangedByTheGame()
    {
        var scene = PhysicsScene.New();
        var physics = scene.Physics();
        physics.SetLayersCollide(PhysicsLayer.Unit, PhysicsLayer.Trigger, false);
        // Set as (Unit, Trigger) but read as (Trigger, Unit): the matrix must answer the same in
        // either order.
        Assert.False(physics.LayersCollide(PhysicsLayer.Trigger, PhysicsLayer.Unit));
        var zone = scene.Sphere("Zone", Vector3.Zero, 1f, trigger: true, PhysicsLayer.Trigger);
        scene.Sphere("Unit", Vector3.Zero, 0.5f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        scene.Frames(3);
        Assert.Empty(zone.Recorder().events);

        // Nothing moves between the two halves. The pair already overlapped while its layers were
        // kept apart, so the enter must come from the changed matrix alone, without either object
        // having to leave and return.
        physics.SetLayersCollide(PhysicsLayer.Unit, PhysicsLayer.Trigger, true);
        scene.Frames(2);
        Assert.Equal(new[] { "enter Unit" }, zone.Recorder().events);
    }

    [Fact]
    public void ArrowsAmongArrowsStillMeetAZoneOrAnArrowThatTakesAnotherLayer()
    {
        // Only arrows fly at first, and arrows never meet arrows; then a zone appears among them, and later one of the
        // arrows is moved to a layer that arrows do meet.
        var scene = PhysicsScene.New();
        // The two arrows overlap, with centres 0.5 apart and radii of 0.5, so the empty list after
        // three frames is due to their shared layer and not to distance.
        var first = scene.Sphere("First", Vector3.Zero, 0.5f, trigger: true, PhysicsLayer.Projectile, BodyKind.Dynamic);
        var second = scene.Sphere("Second", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true, PhysicsLayer.Projectile, BodyKind.Dynamic);
        scene.Frames(3);
        Assert.Empty(first.Recorder().events);

        // The zone covers both arrows at once and hears of them in the order they were created.
        // First gains only the zone, since Second is still on the arrows' layer.
        var zone = scene.Sphere("Zone", new Vector3(0.25f, 0f, 0f), 1f, trigger: true, PhysicsLayer.Trigger, BodyKind.Kinematic);
        scene.Frames(3);
        Assert.Equal(new[] { "enter First", "enter Second" }, zone.Recorder().events);
        Assert.Equal(new[] { "enter Zone" }, first.Recorder().events);

        // Changing the layer on a collider already in the scene has to be noticed by a later step.
        // First's list then grows by Second alone; its standing contact with the zone is not
        // reported again.
        second.Collider().layer = PhysicsLayer.Default;
        scene.Frames(3);
        Assert.Equal(new[] { "enter Zone", "enter Second" }, first.Recorder().events);
    }

    /// <summary>A pair needs a trigger on one side and a rigid body on one side.</summary>
    [Theory]
    [InlineData(true, BodyKind.None, false, BodyKind.None, false)]
    [InlineData(true, BodyKind.None, true, BodyKind.None, false)]
    [InlineData(false, BodyKind.Kinematic, false, BodyKind.Dynamic, false)]
    [InlineData(true, BodyKind.None, false, BodyKind.Kinematic, true)]
    [InlineData(false, BodyKind.None, true, BodyKind.Dynamic, true)]
    [InlineData(true, BodyKind.Kinematic, true, BodyKind.Kinematic, true)]
    [InlineData(false, BodyKind.Kinematic, true, BodyKind.None, true)]
    public void APairNeedsATriggerAndABody(bool aTrigger, BodyKind aBody, bool bTrigger, BodyKind bBody, bool meet)
    {
        // Radii of 1 with centres 1 apart overlap in every case, so the flags and bodies alone
        // decide. In the third case, for example, both sides have a body but neither is a trigger,
        // and both lists stay empty.
        var scene = PhysicsScene.New();
        var a = scene.Sphere("A", Vector3.Zero, 1f, aTrigger, body: aBody);
        var b = scene.Sphere("B", new Vector3(1f, 0f, 0f), 1f, bTrigger, body: bBody);
        scene.Frames(3);

        Assert.Equal(meet ? new[] { "enter B" } : Array.Empty<string>(), a.Recorder().events);
        Assert.Equal(meet ? new[] { "enter A" } : Array.Empty<string>(), b.Recorder().events);
    }

    [Fact]
    public void AZoneCreatedAroundUnitsEntersThemAllAtTheNextStepInCreationOrder()
    {
        var scene = PhysicsScene.New();
        var units = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            // The units stand at x = -1.5, -0.5, 0.5 and 1.5, all well within the 3 unit radius of
            // the zone made later. Their kinematic bodies matter, because the zone is given none.
            units.Add(scene.Capsule("Unit " + i, new Vector3(i - 1.5f, 1f, 0f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic));
        }

        // At x = 30 this one is far outside the zone; its name turning up in the list would mean
        // that distance was ignored.
        scene.Capsule("Far", new Vector3(30f, 1f, 0f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        scene.Frames(2);

        var nova = scene.Sphere("Nova", Vector3.Zero, 3f, trigger: true, PhysicsLayer.Effect);
        scene.Frames(1);
        Assert.Equal(new[] { "enter Unit 0", "enter Unit 1", "enter Unit 2", "enter Unit 3" }, nova.Recorder().events);

        // Standing inside for 30 more frames must add neither repeated enters nor exits.
        scene.Frames(30);
        Assert.Equal(4, nova.Recorder().events.Count);
    }

    [Fact]
    public void AStandingZoneMovedByTheGameIsPickedUpWhereItNowIs()
    {
        var scene = PhysicsScene.New();
        var zone = scene.Box("Zone", new Vector3(50f, 0f, 0f), new Vector3(3f, 3f, 3f), trigger: true);
        scene.Capsule("Unit", Vector3.Zero, 0.4f, 2f, body: BodyKind.Kinematic);
        scene.Frames(3);
        Assert.Empty(zone.Recorder().events);

        // The 3 unit box now spans x = -0.5 to 2.5 and covers the unit at the origin. The zone has
        // no body, so writing its transform is the only sign that it moved.
        zone.Transform.Position = new Vector3(1f, 0f, 0f);
        scene.Frames(2);
        // Shrinking the box in place leaves it spanning x = 0.75 to 1.25, beyond the unit's radius
        // of 0.4. A changed size must therefore end a contact just as a move does.
        zone.GetComponent<BoxCollider>()!.size = new Vector3(0.5f, 0.5f, 0.5f);
        scene.Frames(2);

        Assert.Equal(new[] { "enter Unit", "exit Unit" }, zone.Recorder().events);
    }

    [Fact]
    public void AColliderOnAChildOfABodyReportsToBothObjectsAndNeverMeetsItsOwnBody()
    {
        var scene = PhysicsScene.New();
        var root = scene.Create("Arrow");
        var rootRecorder = root.AddComponent<TriggerRecorder>();
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var tip = scene.Create("Tip", root);
        var tipRecorder = tip.AddComponent<TriggerRecorder>();
        var tipCollider = tip.AddComponent<SphereCollider>();
        tipCollider.isTrigger = true;
        // This second collider belongs to the same body as the tip. Neither recorder may list the
        // other's object, and the target must hear of the tip only.
        root.AddComponent<SphereCollider>().radius = 1f;
        var target = scene.Sphere("Target", new Vector3(0.5f, 0f, 0f), 0.5f);
        scene.Frames(2);

        // The tip has no Rigidbody of its own, so it attaches to the one on its parent; that link
        // is why the root's recorder hears the tip's contact too.
        Assert.Same(body, tipCollider.AttachedRigidbody);
        Assert.Equal(new[] { "enter Target" }, tipRecorder.events);
        Assert.Equal(new[] { "enter Target" }, rootRecorder.events);
        Assert.Equal(new[] { "enter Tip" }, target.Recorder().events);
    }

    [Fact]
    public void ExitsComeBeforeEntersSoAUnitCrossingFromOneZoneIntoTheNextEndsInsideTheNext()
    {
        var scene = PhysicsScene.New();
        // The first box spans x = -2 to 0 and the second 0.5 to 2.5, so the unit, 0.4 wide, cannot
        // touch both at once.
        var first = scene.Box("First", new Vector3(-1f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var second = scene.Box("Second", new Vector3(1.5f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var unit = scene.Sphere("Unit", new Vector3(-1f, 0f, 0f), 0.2f, body: BodyKind.Kinematic);
        scene.Frames(2);

        // One jump takes the unit out of the first zone and into the second within a single step.
        unit.Body().Teleport(new Vector3(1.5f, 0f, 0f));
        scene.Frames(2);

        // The order matters to a handler that keeps one current zone: if "enter Second" came
        // first, the late exit from First would clear the zone just entered.
        Assert.Equal(new[] { "enter First", "exit First", "enter Second" }, unit.Recorder().events);
        Assert.Equal(new[] { "enter Unit", "exit Unit" }, first.Recorder().events);
        Assert.Equal(new[] { "enter Unit" }, second.Recorder().events);
    }

    /// <summary>
    /// Builds one shape at about the same width, 1 for the sphere and box and 0.8 for the capsule,
    /// so that a single range of inside frames fits every pairing.
    /// </summary>
    private static SceneObject Make(Scene scene, string name, Shape shape, Vector3 position, bool trigger, BodyKind body) => shape switch
    {
        Shape.Sphere => scene.Sphere(name, position, 0.5f, trigger, body: body),
        Shape.Capsule => scene.Capsule(name, position, 0.4f, 2f, trigger, body: body),
        _ => scene.Box(name, position, new Vector3(1f, 1f, 1f), trigger, body: body),
    };
}
