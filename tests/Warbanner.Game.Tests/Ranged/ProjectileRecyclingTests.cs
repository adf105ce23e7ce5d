using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Battle;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Tests.Ranged;

/// <summary>Spent arrows and bolts, and the splinters they leave, come back as new ones and play like the first.</summary>
public sealed class ProjectileRecyclingTests
{
    // More than the world lets lie dead in its object list before it sweeps it.
    private const int Volley = 300;

    [Theory]
    [InlineData("projectiles/archer-arrow")]
    [InlineData("projectiles/crossbow-bolt")]
    [InlineData("projectiles/ballista-bolt")]
    public void A_spent_shot_comes_back_as_a_new_one_that_strikes_and_leaves_its_splinters_like_the_first(string template)
    {
        var world = RangedKit.World();
        var shot = BattleWorld.Template(template);

        // A volley straight into the empty ground: every shot is spent and leaves its splinters, which go.
        var volley = new List<SceneObject>();
        for (var i = 0; i < Volley; i++)
        {
            volley.Add(Fire(world, shot, new Vector3(-50f + (i % 30), 1f, -25f + (i / 30)), new Vector3(0f, -10f, 0f), null).Owner);
        }

        world.Seconds(3);
        Assert.Equal(0, LiveSplinters(world));
        Assert.Equal(2 * Volley, world.Scene.SpareCount);

        var shooter = RangedKit.Standing(world, "units/player/archer", Vector3.Zero);
        var target = RangedKit.Standing(world, "units/green/swordsman", new Vector3(6, 0, 0));
        world.Frames(1);
        shooter.damage = 10f;
        var again = Fire(world, shot, new Vector3(3f, 1f, 0f), new Vector3(12f, 0f, 0f), shooter.Owner);
        world.Seconds(1);

        Assert.Contains(again.Owner, volley);
        Assert.Equal(10f, target.startLives - target.lives, 3);
        Assert.True(again.hit);
        Assert.False(again.IsAlive);
        Assert.Equal(1, LiveSplinters(world));
        Assert.Equal((2 * Volley) - 2, world.Scene.SpareCount);
    }

    private static int LiveSplinters(BattleWorld world) => world.Scene.FindObjectsOfType<PlayEffectOnStart>().Count(e => e.IsAlive);

    private static Projectile Fire(BattleWorld world, Template template, Vector3 position, Vector3 velocity, SceneObject? shooter)
    {
        var projectile = world.Scene.InstantiateRecycled(template, position, Quaternion.Identity).GetComponent<Projectile>()!;
        projectile.Shooter = shooter;
        projectile.Launch(velocity);
        return projectile;
    }
}
