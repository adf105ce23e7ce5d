using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Physics;
using Warbanner.Game.Units;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Tests.Ranged;

/// <summary>Small battlefields for shots: solid ground that catches misses, standing targets, thrown projectiles.</summary>
internal static class RangedKit
{
    /// <summary>A battlefield whose ground carries a collider, so projectiles that miss land on it.</summary>
    public static BattleWorld World(float width = 120f, float depth = 60f)
    {
        var world = new BattleWorld(width, depth);
        var ground = world.Scene.FindWithTag(Projectile.BattlegroundTag)!;
        ground.AddComponent(new BoxCollider { size = new Vector3(width, 1f, depth), center = new Vector3(0f, -0.5f, 0f) });
        return world;
    }

    /// <summary>A unit that holds its place and does not animate, so only the test moves and hurts it.</summary>
    public static Character Standing(BattleWorld world, string template, Vector3 position, Action<Character>? setup = null) =>
        world.Unit(template, position, u =>
        {
            u.GetComponent<Animator>()!.Enabled = false;
            u.isStationary = true;
            setup?.Invoke(u);
        });

    /// <summary>A projectile from a shipped template, owned by <paramref name="shooter"/> and already in flight.</summary>
    public static T Throw<T>(BattleWorld world, string template, Vector3 position, Vector3 velocity, SceneObject? shooter)
        where T : Projectile
    {
        var obj = world.Scene.Instantiate(BattleWorld.Template(template), position, Quaternion.Identity);
        var projectile = obj.GetComponent<T>()!;
        projectile.Shooter = shooter;
        projectile.Launch(velocity);
        return projectile;
    }

    /// <summary>Live projectiles of a kind in the world.</summary>
    public static int Count<T>(BattleWorld world)
        where T : Projectile
    {
        var count = 0;
        foreach (var p in world.Scene.FindObjectsOfType<T>())
        {
            if (p.IsAlive)
            {
                count++;
            }
        }

        return count;
    }
}
