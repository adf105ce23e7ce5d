/*
 * Gives navigation tests one scene with a tagged, flat ground, and shares its navigation system
 * with the helpers that add obstacles and agents. Obstacles mark the navigation dirty, and the
 * change shows once the scene is stepped, so a test places things, steps, and only then reads Grid
 * or a path.
 */
using System.Numerics;
using Warbanner.Engine.Navigation;

namespace Warbanner.Engine.Tests.Navigation;

/// <summary>A small battlefield built in code: a ground, some obstacles, some agents, stepped at 60 frames a second.</summary>
internal sealed class NavWorld
{
    public const float Frame = 1f / 60f;

    public NavWorld(float width = 40f, float depth = 40f, float cellSize = 0.5f)
    {
        Scene = new Scene(seed: 7) { RethrowBehaviourExceptions = true };
        var ground = Scene.Create("Ground");
        ground.Tag = NavigationSystem.GroundTag;
        var surface = ground.AddComponent<NavSurface>();
        surface.size = new Vector3(width, 0f, depth);
        surface.cellSize = cellSize;
        Nav = Scene.GetSystem<NavigationSystem>();
    }

    public Scene Scene { get; }

    public NavigationSystem Nav { get; }

    /// <summary>
    /// Throws until a grid has been baked, so a test that forgets to step first fails here with a
    /// clear message.
    /// </summary>
    public NavGrid Grid => Nav.Grid ?? throw new InvalidOperationException("not baked");

    public NavObstacle Box(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var obj = Scene.Create("Wall");
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathUtil.Yaw(yawDegrees);
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.size = size;
        // Called after the place, turn and size are set. It also lets a wall raised in mid-run
        // reach agents already walking.
        Nav.MarkDirty();
        return obstacle;
    }

    public NavObstacle Circle(Vector3 center, float radius)
    {
        var obj = Scene.Create("Rock");
        obj.Transform.Position = center;
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.shape = NavObstacleShape.Circle;
        obstacle.radius = radius;
        Nav.MarkDirty();
        return obstacle;
    }

    public NavAgent Agent(Vector3 position, float speed = 3.5f, float stoppingDistance = 0f)
    {
        var obj = Scene.Create("Unit");
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.speed = speed;
        agent.stoppingDistance = stoppingDistance;
        return agent;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds and returns the frames it took; a wait that runs out fails naming its step.</summary>
    public int StepUntil(string step, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // Tested before each step, so a condition that already holds returns 0 and nothing
            // moves.
            if (done())
            {
                return i;
            }

            Scene.Step(Frame);
        }

        // One last look after the final step: with maxFrames at 10, a condition met by the tenth
        // step returns 10 instead of throwing.
        return done() ? maxFrames : throw new TimeoutException($"step \"{step}\" did not happen within {maxFrames} frames");
    }
}
