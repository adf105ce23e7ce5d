/*
 * Checks what a bake of the navigation grid marks as walkable, and when a bake happens. The
 * footprint tests place one obstacle and probe points just inside and outside its grown outline.
 * Others cover ground taken from a tagged object's scale, baking as a scene loads, and cloning an
 * agent with its settings. The last compares the memory allocated by a first bake and a rebake,
 * which ties the class to the collection that runs alone.
 */
using System.Numerics;
using Warbanner.Engine.Navigation;

namespace Warbanner.Engine.Tests.Navigation;

[Collection(MeasuredAlone.Name)]
public class NavBakeTests
{
    // A 4 × 2 box turned by 90° stands 2 wide along x and 4 deep along z; units keep 0.4 off it, to within a cell.
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 1.9f, false)]
    [InlineData(0f, 3.2f, true)]
    [InlineData(1.2f, 0f, false)]
    [InlineData(2.1f, 0f, true)]
    [InlineData(0f, -3.2f, true)]
    public void ATurnedBoxBlocksItsFootprintGrownByTheAgentRadius(float x, float z, bool walkable)
    {
        var world = new NavWorld(20f, 20f, cellSize: 0.25f);
        // After the turn the box reaches 1 along x and 2 along z, and the radius makes that 1.4
        // and 2.4. So x = 1.2 is blocked and 2.1 free, z = 1.9 blocked and 3.2 free.
        world.Box(Vector3.Zero, new Vector3(4f, 3f, 2f), yawDegrees: 90f);
        world.Step();
        Assert.Equal(walkable, world.Grid.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(2.2f, 0f, false)]
    [InlineData(0f, -2.9f, true)]
    [InlineData(1.7f, 1.7f, false)]
    [InlineData(2.1f, 2.1f, true)]
    public void ACircleOfRadiusOneScaledByTwoBlocksTwoAndAHalfAround(float x, float z, bool walkable)
    {
        var world = new NavWorld(20f, 20f, cellSize: 0.25f);
        var rock = world.Circle(Vector3.Zero, 1f);
        // The scale doubles the radius to 2, and the agent's 0.4 is added unscaled. The diagonal
        // point (1.7, 1.7) is about 2.4 away and blocked; (2.1, 2.1) is about 2.97 away and free.
        rock.Owner.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        world.Step();
        Assert.Equal(walkable, world.Grid.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void WithoutASurfaceTheGroundIsTheBattlegroundsScaleAroundItsPosition()
    {
        var scene = new Scene();
        var ground = scene.Create("Ground");
        ground.Tag = NavigationSystem.GroundTag;
        ground.Transform.Position = new Vector3(10f, 0f, 0f);
        // Centred on x = 10, this covers x from -5 to 25 and z from -4 to 4. The points below sit
        // 0.1 either side of those edges, so the ground's border is not shrunk by the agent
        // radius.
        ground.Transform.LocalScale = new Vector3(30f, 1f, 8f);
        var nav = scene.GetSystem<NavigationSystem>();
        nav.Bake();

        Assert.NotNull(nav.Grid);
        Assert.True(nav.IsWalkable(new Vector3(-4.9f, 0f, 3.9f)));
        Assert.True(nav.IsWalkable(new Vector3(24.9f, 0f, -3.9f)));
        Assert.False(nav.IsWalkable(new Vector3(-5.1f, 0f, 0f)));
        Assert.False(nav.IsWalkable(new Vector3(10f, 0f, 4.1f)));
    }

    [Fact]
    public void LoadingASceneBakesItsGroundAndObstaclesBeforeTheFirstFrame()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Field", () =>
        {
            var ground = new SceneObject("Ground") { Tag = NavigationSystem.GroundTag };
            ground.AddComponent<NavSurface>().size = new Vector3(40f, 0f, 20f);
            var castle = new SceneObject("Castle");
            castle.Transform.Position = new Vector3(10f, 0f, 0f);
            var footprint = castle.AddComponent<NavObstacle>();
            footprint.shape = NavObstacleShape.Circle;
            footprint.radius = 6f;
            return [ground, castle];
        });
        catalog.Add("Empty", () => []);
        var scene = new Scene(catalog: catalog);
        scene.LoadSceneNow("Field");

        // No step has run since the load, so the grid can only come from loading itself.
        var nav = scene.GetSystem<NavigationSystem>();
        Assert.NotNull(nav.Grid);
        Assert.False(nav.IsWalkable(new Vector3(10f, 0f, 0f)));
        Assert.True(nav.IsWalkable(new Vector3(-10f, 0f, 0f)));

        scene.LoadSceneNow("Empty");
        // A scene without ground must not keep the grid of the one before.
        Assert.Null(nav.Grid);
    }

    [Fact]
    public void ACloneOfAnAgentKeepsItsSettingsAndItsStoppedFlag()
    {
        var world = new NavWorld();
        var original = world.Agent(Vector3.Zero, speed: 5f, stoppingDistance: 14f);
        original.IsStopped = true;
        original.autoBraking = false;

        var copy = world.Scene.Instantiate(original.Owner, new Vector3(3f, 0f, 0f), Quaternion.Identity).GetComponent<NavAgent>()!;
        Assert.Equal(5f, copy.speed);
        Assert.Equal(14f, copy.stoppingDistance);
        Assert.False(copy.autoBraking);
        Assert.True(copy.IsStopped);
        Assert.False(copy.HasPath);
        // The copied stop flag holds back movement, not orders: the copy still accepts a
        // destination.
        Assert.True(copy.SetDestination(new Vector3(10f, 0f, 0f)));
    }

    [Fact]
    public void ARebakeOfTheSameFieldReusesTheSearchesMemory()
    {
        var world = NavCrowdTests.Battlefield();
        // The counter covers this thread only, so it measures what Bake allocates on the calling
        // thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Nav.Bake();
        var first = GC.GetAllocatedBytesForCurrentThread() - before;

        // A castle falls mid-battle: its footprint goes and the field is baked again.
        world.Scene.Destroy(world.Scene.Find("Wall"));
        world.Step();
        // Read again after the step, so that removing the wall and stepping do not count towards
        // the rebake.
        before = GC.GetAllocatedBytesForCurrentThread();
        world.Nav.Bake();
        var again = GC.GetAllocatedBytesForCurrentThread() - before;

        // The rebake must allocate less than a fifth of the first bake; a ratio holds whatever the
        // size of the field.
        Assert.True(again * 5 < first, $"first bake {first} bytes, rebake {again} bytes");
    }
}
