/*
 * Bakes a navigation grid around a box collider and checks that only a solid one marked as an
 * obstacle makes its ground unwalkable.
 */
using System.Numerics;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Navigation;

public sealed class ColliderObstacleTests
{
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void A_solid_collider_marked_as_an_obstacle_blocks_the_ground_under_it(bool isObstacle, bool isTrigger, bool walkable)
    {
        var world = new NavWorld();
        var castle = world.Scene.Create("Castle");
        castle.Transform.Position = new Vector3(5, 0, 0);
        // The box spans x from 2 to 8, and its raised centre rests its base on the ground.
        castle.AddComponent(new BoxCollider { size = new Vector3(6, 5, 6), center = new Vector3(0, 2.5f, 0), isObstacle = isObstacle, isTrigger = isTrigger });

        world.Nav.Bake();

        Assert.Equal(walkable, world.Nav.IsWalkable(new Vector3(5, 0, 0)));
        // Far outside the box, ground stays walkable in all cases.
        Assert.True(world.Nav.IsWalkable(new Vector3(-10, 0, 0)));
    }
}
