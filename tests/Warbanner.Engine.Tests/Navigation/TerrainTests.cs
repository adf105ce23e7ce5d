using System.Numerics;
using Warbanner.Engine.Navigation;

namespace Warbanner.Engine.Tests.Navigation;

[Collection(MeasuredAlone.Name)]
public class TerrainTests
{
    // A river 6 wide runs north to south along x = 0 with a bridge at z = -8 and a ford at z = 8;
    // a hill with a top of radius 3 and a flank of 4 stands at (14, 0).
    private static Terrain Shape(NavWorld world)
    {
        var ground = world.Scene.FindWithTag(NavigationSystem.GroundTag)!;
        var terrain = ground.AddComponent<Terrain>();
        terrain.rivers.Add(new TerrainRiver { points = [new Vector2(0f, -40f), new Vector2(0f, 40f)], width = 6f });
        terrain.crossings.Add(new TerrainCrossing { position = new Vector2(0.5f, -8f), width = 4f });
        terrain.crossings.Add(new TerrainCrossing { position = new Vector2(-0.5f, 8f), width = 4f, bridge = false });
        terrain.hills.Add(new TerrainHill { position = new Vector2(14f, 0f), radius = 3f, slope = 4f, height = 2.5f });
        terrain.Refresh();
        world.Step();
        return terrain;
    }

    [Theory]
    [InlineData(0f, 0f, false)] // the middle of the river
    [InlineData(2.8f, 0f, false)] // just inside the water's edge, grown by the agent's radius
    [InlineData(4f, 0f, true)] // the bank
    [InlineData(0f, -8f, true)] // the bridge's middle, though the crossing was placed off the river's line
    [InlineData(0f, -9.8f, true)] // the edge of the bridge's way
    [InlineData(0f, -11f, false)] // beside the bridge, in the water
    [InlineData(0f, 8f, true)] // the ford
    [InlineData(14f, 0f, true)] // the hill's top
    public void WaterIsBlockedExceptWhereABridgeOrFordCrossesIt(float x, float z, bool walkable)
    {
        var world = new NavWorld(40f, 40f, cellSize: 0.25f);
        Shape(world);
        Assert.Equal(walkable, world.Grid.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Theory]
    [InlineData(14f, 0f, 2.5f, 2.5f)] // on the hill's top
    [InlineData(14f, 7.5f, 0f, 0f)] // beyond its foot
    [InlineData(0f, 0f, Terrain.BedLevel, Terrain.BedLevel)] // the river's bed
    [InlineData(-20f, 0f, 0f, 0f)] // the flat field
    [InlineData(0f, -8f, Terrain.BedLevel, Terrain.DeckHeight)] // under and on the bridge
    [InlineData(0f, 8f, Terrain.FordLevel, Terrain.FordLevel)] // the ford's bed, a wading depth under the water
    public void GroundAndWalkingHeightsFollowTheShape(float x, float z, float ground, float walk)
    {
        var terrain = Shape(new NavWorld(40f, 40f));
        Assert.Equal(ground, terrain.GroundHeight(x, z), 2);
        Assert.Equal(walk, terrain.WalkHeight(x, z), 2);
    }

    [Fact]
    public void AnAgentCrossesTheRiverOverTheBridgeAndWalksUpTheHillAtItsHeight()
    {
        var world = new NavWorld(40f, 40f);
        Shape(world);
        // The ford is further away for this walk: the way from the south-west corner goes over the bridge.
        var agent = world.Agent(new Vector3(-12f, 0f, -14f), speed: 4f);
        agent.SetDestination(new Vector3(14f, 0f, 0f));
        var highestOnBridge = float.MinValue;
        world.StepUntil(
            "the agent reaches the hill's top",
            () =>
            {
                var p = agent.Transform.Position;
                Assert.True(MathF.Abs(p.X) > 3.4f || MathF.Abs(p.Z + 8f) <= 2.2f, $"the agent waded into the river at {p}");
                if (MathF.Abs(p.X) < 1f)
                {
                    highestOnBridge = MathF.Max(highestOnBridge, p.Y);
                }

                return MathUtil.FlatDistance(p, new Vector3(14f, 0f, 0f)) < 0.5f;
            },
            60 * 30);

        Assert.Equal(Terrain.DeckHeight, highestOnBridge, 2);
        Assert.Equal(2.5f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void SettlingSetsWhatStandsOnTheFieldOntoTheGroundAndLeavesWhatStandsHigher()
    {
        var world = new NavWorld(40f, 40f);
        var terrain = Shape(world);
        var tower = world.Scene.Create("Tower");
        tower.Transform.Position = new Vector3(14f, 0f, 1f);
        var lookout = world.Scene.Create("Lookout");
        lookout.Transform.Position = new Vector3(14f, 6f, -1f);
        var child = world.Scene.Create("Banner", tower);
        child.Transform.LocalPosition = new Vector3(0f, 5f, 0f);

        terrain.Settle();

        Assert.Equal(2.5f, tower.Transform.Position.Y, 3);
        Assert.Equal(7.5f, child.Transform.Position.Y, 3);
        Assert.Equal(6f, lookout.Transform.Position.Y, 3);
    }
}
