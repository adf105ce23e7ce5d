/*
 * Checks how trigger contacts end and resume when a collider, its body or its object changes, or
 * when the grid's cell size does. Each test builds a scene through PhysicsScene, runs frames until
 * the first enter is recorded, makes one kind of change, runs more frames and compares the
 * recorders' whole event lists. Comparing whole lists catches a doubled or missing event as well
 * as a wrong order. Frames must run after a change, since the tests read the outcome only once
 * physics has stepped.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

public class ContactEndTests
{
    /// <summary>
    /// Two endings leave the unit's object active and two take the whole object away, which decides
    /// whether the unit's own recorder still hears the exit.
    /// </summary>
    public enum Ending
    {
        DisableCollider,
        DestroyObject,
        DeactivateObject,
        DestroyCollider,
    }

    [Theory]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DestroyObject, false)]
    [InlineData(Ending.DeactivateObject, false)]
    [InlineData(Ending.DestroyCollider, true)]
    public void EndingAUnitsColliderEndsItsContactOnce(Ending ending, bool unitHearsTheExit)
    {
        var scene = PhysicsScene.New();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true, PhysicsLayer.Trigger);
        var unit = scene.Capsule("Unit", Vector3.Zero, 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        // Fetched before the ending because the log is still read after the unit may have been
        // destroyed.
        var unitLog = unit.Recorder();
        scene.Frames(3);
        Assert.Equal(new[] { "enter Unit" }, zone.Recorder().events);

        switch (ending)
        {
            case Ending.DisableCollider:
                unit.Collider().Enabled = false;
                break;
            case Ending.DestroyObject:
                scene.Destroy(unit);
                break;
            case Ending.DeactivateObject:
                unit.SetActive(false);
                break;
            case Ending.DestroyCollider:
                scene.Destroy(unit.Collider());
                break;
        }

        // Several physics steps pass here, so an exit repeated on a later step would show up as a
        // third event.
        scene.Frames(5);
        Assert.Equal(new[] { "enter Unit", "exit Unit" }, zone.Recorder().events);
        // With only the collider gone, the unit's recorder is still active and hears the exit; on
        // a destroyed or deactivated object it hears nothing more, while the zone hears the exit
        // in all four cases.
        Assert.Equal(unitHearsTheExit ? new[] { "enter Zone", "exit Zone" } : new[] { "enter Zone" }, unitLog.events);
        Assert.Equal(0, scene.Physics().ContactCount);
    }

    [Fact]
    public void AColliderSwitchedBackOnInsideTheZoneEntersAgain()
    {
        var scene = PhysicsScene.New();
        var zone = scene.Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        var unit = scene.Sphere("Unit", Vector3.Zero, 0.5f, body: BodyKind.Kinematic);
        scene.Frames(2);

        // Off and on again with no frame between still counts as a break: it accounts for the
        // first exit and second enter of the five expected events.
        unit.Collider().Enabled = false;
        unit.Collider().Enabled = true;
        scene.Frames(2);
        unit.Collider().Enabled = false;
        scene.Frames(2);
        unit.Collider().Enabled = true;
        scene.Frames(2);

        Assert.Equal(new[] { "enter Unit", "exit Unit", "enter Unit", "exit Unit", "enter Unit" }, zone.Recorder().events);
    }

    [Fact]
    public void ANovaSwitchingItsSphereOffStopsStrikingAndNewcomersAreNotEntered()
    {
        var scene = PhysicsScene.New();
        var nova = scene.Sphere("Nova", Vector3.Zero, 3f, trigger: true, PhysicsLayer.Effect);
        scene.Capsule("Inside", Vector3.Zero, 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        scene.Frames(2);
        nova.Collider().Enabled = false;
        scene.Frames(2);
        // Late stands 1 unit from the centre, well within the radius of 3, so only the disabled
        // collider keeps it from being entered.
        scene.Capsule("Late", new Vector3(1f, 0f, 0f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        scene.Frames(4);

        Assert.Equal(new[] { "enter Inside", "exit Inside" }, nova.Recorder().events);
    }

    [Fact]
    public void RemovingABodyTurnsItsCollidersStaticSoTheyStopMeetingOtherStatics()
    {
        var scene = PhysicsScene.New();
        var zone = scene.Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        var unit = scene.Sphere("Unit", Vector3.Zero, 0.5f, body: BodyKind.Kinematic);
        scene.Frames(2);

        // The zone has no body of its own, so once the unit's body is disabled neither side has
        // one and the pair no longer qualifies for a contact.
        unit.Body().Enabled = false;
        scene.Frames(2);
        Assert.Null(unit.Collider().AttachedRigidbody);
        Assert.Equal(new[] { "enter Unit", "exit Unit" }, zone.Recorder().events);

        unit.Body().Enabled = true;
        scene.Frames(2);
        Assert.Equal(new[] { "enter Unit", "exit Unit", "enter Unit" }, zone.Recorder().events);
    }

    [Fact]
    public void ChangingTheCellSizeKeepsContactsWithoutNewEvents()
    {
        var scene = PhysicsScene.New();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(6f, 2f, 6f), trigger: true);
        scene.Capsule("Unit", new Vector3(2f, 0f, 2f), 0.4f, 2f, body: BodyKind.Kinematic);
        scene.Frames(2);

        // The contact must survive the grid being rebuilt with smaller and then larger cells; a
        // lost pair would add an exit and a second enter.
        scene.Physics().CellSize = 1f;
        scene.Frames(3);
        scene.Physics().CellSize = 16f;
        scene.Frames(3);

        Assert.Equal(new[] { "enter Unit" }, zone.Recorder().events);
        Assert.Equal(1, scene.Physics().ContactCount);
    }
}
