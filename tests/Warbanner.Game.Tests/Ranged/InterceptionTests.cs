/*
 * Checks the arithmetic that leads a moving target, using plain vectors and no game world.
 * GetHitPoint turns the target's position and walk, the shooter and a ground speed into an aim
 * point and a flight time; LaunchVelocity takes both results plus the spawn height and gives the
 * throw that arrives after that time. The tests call them in that order and hand t from the first
 * to the second. Speed counts along the ground, so a difference in height changes the lob and not
 * the flight time.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Tests.Ranged;

public sealed class InterceptionTests
{
    private const float G = -9.81f;

    [Fact]
    public void A_standing_target_twenty_away_at_speed_twenty_is_reached_in_one_second_with_a_rising_lob()
    {
        var from = Vector3.Zero;
        var hit = Interception.GetHitPoint(new Vector3(20, 0, 0), Vector3.Zero, from, 20f, out var t);
        var v = Interception.LaunchVelocity(from, hit, 0f, 20f, t, G);

        Assert.Equal(1f, t, 5);
        Assert.Equal(new Vector3(20, 0, 0), hit);
        Assert.Equal(20f, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
        // The rise has to cancel the fall over the flight: between equal heights v.Y is -0.5 * G *
        // t, here 0.5 * 9.81 * 1 = 4.905.
        Assert.Equal(4.905f, v.Y, 4);
    }

    [Fact]
    public void A_target_crossing_the_line_of_fire_is_met_where_it_will_be()
    {
        // Target and shot meet when 10 * 10 + (3t)(3t) = (5t)(5t), so 16 * t * t = 100 and t =
        // 2.5, by when the target has walked 7.5 along z.
        var hit = Interception.GetHitPoint(new Vector3(10, 0, 0), new Vector3(0, 0, 3), Vector3.Zero, 5f, out var t);

        Assert.Equal(2.5f, t, 5);
        Assert.Equal(10f, hit.X, 4);
        Assert.Equal(7.5f, hit.Z, 4);
        Assert.Equal(12.5f, new Vector2(hit.X, hit.Z).Length(), 4); // covered in 2.5 s at speed 5
    }

    [Theory]
    [InlineData(20f, 0f, 5f, 0f, 0f, 2f, 12f, 1.4f)]   // walking away along the line of fire
    [InlineData(20f, 0f, -5f, 0f, 0f, 2f, 12f, 1.4f)]  // walking toward the shooter
    [InlineData(15f, 8f, 1.5f, -3f, 0f, 1f, 9f, 1.6f)] // slanting across, aimed at the chest
    [InlineData(-12f, -6f, 0f, 4f, 3f, 2f, 24f, 1.3f)] // behind and below a shooter on a wall
    [InlineData(30f, 4f, 2f, 2f, 0f, 1f, 30f, 12f)]    // a tower's high spawner
    public void The_lob_meets_a_target_walking_at_constant_velocity(float px, float pz, float vx, float vz, float shooterY, float aimUp, float speed, float spawnY)
    {
        var shooter = new Vector3(0, shooterY, 0);
        var target = new Vector3(px, 0, pz);
        var walk = new Vector3(vx, 0, vz);
        var aimAt = target + new Vector3(0, aimUp, 0);
        var spawn = new Vector3(0.3f, spawnY, 0.2f);

        var hit = Interception.GetHitPoint(aimAt, walk, shooter, speed, out var t);
        var v = Interception.LaunchVelocity(shooter, hit, spawn.Y, speed, t, G);

        // Where the projectile is after t seconds of flight, and where the target's aim point has walked to.
        var flown = spawn + (v * t) + (0.5f * new Vector3(0, G, 0) * t * t);
        var walked = aimAt + (walk * t);
        // The throw is computed from the shooter's position but starts at the spawn point, so the
        // whole arc is shifted by the ground offset between them, here sqrt(0.09 + 0.04), about
        // 0.36. A miss of up to that much is expected.
        var spawnOffset = new Vector3(spawn.X - shooter.X, 0, spawn.Z - shooter.Z).Length();
        Assert.True(Vector3.Distance(flown, walked) <= spawnOffset + 1e-3f, $"missed by {Vector3.Distance(flown, walked):0.000}");
        Assert.Equal(speed, new Vector2(v.X, v.Z).Length(), 3);
    }

    [Theory]
    [InlineData(10f, 0f, 8f, 0f, 5f)]   // running away faster than the projectile: no real root
    [InlineData(10f, 0f, 5f, 0f, 5f)]   // as fast as the projectile: the divisor is zero
    [InlineData(10f, 0f, 0f, 6f, 5f)]   // crossing faster than the projectile
    public void A_target_the_shot_cannot_catch_is_aimed_at_where_it_stands_with_the_time_of_its_distance(float px, float pz, float vx, float vz, float speed)
    {
        var target = new Vector3(px, 1, pz);
        var hit = Interception.GetHitPoint(target, new Vector3(vx, 0, vz), Vector3.Zero, speed, out var t);

        // The aim falls back to the unmoved target and the time to ground distance over speed, 10
        // / 5 = 2 s; the target's height of 1 does not count.
        Assert.Equal(target, hit);
        Assert.Equal(new Vector2(px, pz).Length() / speed, t, 4);
    }

    [Fact]
    public void A_target_straight_below_or_at_the_shooter_still_gets_a_finite_lob()
    {
        // Both points share one spot on the ground, so there is no direction to aim along and
        // distance over speed would be zero; t must still come out positive.
        var hit = Interception.GetHitPoint(new Vector3(0, -6, 0), Vector3.Zero, Vector3.Zero, 20f, out var t);
        var v = Interception.LaunchVelocity(Vector3.Zero, hit, 1f, 20f, t, G);

        Assert.True(t > 0f && float.IsFinite(t));
        Assert.Equal(0f, v.X);
        Assert.Equal(0f, v.Z);
        Assert.True(float.IsFinite(v.Y));
    }

    [Fact]
    public void No_aim_ever_launches_an_infinite_or_undefined_velocity()
    {
        // The fixed seed repeats the same cases on each run, so the case number in a failure
        // message is enough to find it again.
        var random = new GameRandom(1234);
        for (var i = 0; i < 20000; i++)
        {
            var target = RandomPoint(random, i);
            var shooter = RandomPoint(random, i);
            var walk = i % 5 == 0 ? Vector3.Zero : new Vector3(random.Range(-40f, 40f), random.Range(-5f, 5f), random.Range(-40f, 40f));
            // Mixes in the degenerate speeds: zero, and exactly the target's own. When i is a
            // multiple of both 5 and 13, such as 65, the walk is zero and so is the speed.
            var speed = i % 11 == 0 ? 0f : i % 13 == 0 ? walk.Length() : random.Range(0.5f, 40f);
            var hit = Interception.GetHitPoint(target, walk, shooter, speed, out var t);
            var v = Interception.LaunchVelocity(shooter, hit, shooter.Y + random.Range(-2f, 12f), speed, t, G);

            Assert.True(t > 0f && float.IsFinite(t), $"case {i}: flight time {t}");
            Assert.True(float.IsFinite(hit.X) && float.IsFinite(hit.Y) && float.IsFinite(hit.Z), $"case {i}: aim {hit}");
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"case {i}: velocity {v}");
        }
    }

    // Every seventh case puts both points on the same spot, where the ground distance is zero.
    private static Vector3 RandomPoint(GameRandom random, int i) =>
        i % 7 == 0 ? new Vector3(3, 0, 3) : new Vector3(random.Range(-60f, 60f), random.Range(-3f, 8f), random.Range(-30f, 30f));
}
