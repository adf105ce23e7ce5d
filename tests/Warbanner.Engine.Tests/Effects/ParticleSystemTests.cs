/*
 * Checks how particle bursts are born, age, move and die in a stepped scene, and that they stay
 * apart from the scene's own random draws. The tests take the scene's ParticleSystem, emit a burst
 * at a known place and read LiveCount or Live, usually after stepping. Time passes only through
 * scene steps, so the expected numbers come from frame length, time scale and lifetime. Colours
 * are compared through the private Vector4Comparer, which allows for rounding.
 */
using System.Numerics;
using Warbanner.Engine.Effects;
using static Warbanner.Engine.Tests.Effects.EffectsKit;

namespace Warbanner.Engine.Tests.Effects;

public class ParticleSystemTests
{
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1.2f, 1f)]
    public void Particles_live_for_their_lifetime_of_game_time_and_then_die(float lifetime, float timeScale)
    {
        var scene = NewScene(timeScale);
        var particles = scene.GetSystem<ParticleSystem>();
        particles.Emit(new ParticleEmitter { count = 12, lifetime = lifetime }, Vector3.Zero);
        // A step ages a particle by Frame times timeScale, so at a scale of 1.5 it dies in two
        // thirds of the frames. Rounding up gives the first step at which the whole lifetime has
        // passed; one step fewer must leave all 12 alive.
        var framesToDie = (int)MathF.Ceiling(lifetime / (Frame * timeScale));

        for (var i = 0; i < framesToDie - 1; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(12, particles.LiveCount);
        scene.Step(Frame);
        // The step before this one is the one where death is due; this spare one absorbs float
        // rounding in the summed ages.
        scene.Step(Frame);

        Assert.Equal(0, particles.LiveCount);
    }

    [Fact]
    public void A_burst_thrown_in_a_frame_step_lives_its_whole_lifetime()
    {
        var scene = NewScene();
        var particles = scene.GetSystem<ParticleSystem>();
        var hook = scene.Create("Blow").AddComponent<FrameHook>();
        // Minus one means "not yet" for both times, since scene time does not go below zero here.
        double bornAt = -1;
        double diedBy = -1;
        hook.onFrame = () =>
        {
            // The hook runs on every frame, so this guard keeps it to a single burst.
            if (bornAt < 0)
            {
                bornAt = scene.Time.Now;
                particles.Emit(new ParticleEmitter { count = 4, lifetime = 0.2f }, Vector3.Zero);
            }
        };

        // The cap of 30 frames ends the loop if the burst never dies; diedBy then stays at -1 and
        // the range check below fails.
        for (var i = 0; i < 30 && diedBy < 0; i++)
        {
            scene.Step(Frame);
            // No particle lives before the burst either, so an empty system counts as death only
            // once bornAt is set.
            if (bornAt >= 0 && particles.LiveCount == 0)
            {
                diedBy = scene.Time.Now;
            }
        }

        // Dying early would mean the burst was aged for time before its birth. Death is only seen
        // after a step, so it may show up to one frame late.
        Assert.InRange(diedBy - bornAt, 0.2 - 1e-4, 0.2 + Frame + 1e-4);
    }

    [Fact]
    public void Bursts_leave_the_draws_that_decide_the_battle_untouched()
    {
        var quiet = new Scene(seed: 7);
        var busy = new Scene(seed: 7);
        // Both scenes start from one seed, so their next draws match only if emitting took nothing
        // from scene.Random.
        busy.GetSystem<ParticleSystem>().Emit(new ParticleEmitter { count = 50 }, Vector3.Zero);

        Assert.Equal(quiet.Random.NextUInt(), busy.Random.NextUInt());
    }

    [Fact]
    public void A_paused_game_freezes_its_particles()
    {
        var scene = NewScene(timeScale: 0f);
        var particles = scene.GetSystem<ParticleSystem>();
        // The lifetime is a tenth of the second run below, and the speed is not zero, so any leak
        // of unscaled time would show as a death or a move.
        particles.Emit(new ParticleEmitter { count = 3, lifetime = 0.1f, speed = 5f }, Vector3.Zero);

        Run(scene, 1f);

        Assert.Equal(3, particles.LiveCount);
        Assert.All(particles.Live.ToArray(), p => Assert.Equal(Vector3.Zero, p.Position));
    }

    [Fact]
    public void A_particle_falls_under_its_gravity_and_blends_its_size_and_colour_over_its_life()
    {
        var scene = NewScene();
        var particles = scene.GetSystem<ParticleSystem>();
        // With no spread the motion can be worked out by hand. After 0.5 s, x is 2 * 0.5 = 1, the
        // fall speed is 10 * 0.5 = 5, the size is halfway from 0.2 to 0, and green and alpha are
        // halfway from 1 to 0.
        var emitter = new ParticleEmitter
        {
            count = 1,
            lifetime = 1f,
            speed = 2f,
            spread = 0f,
            direction = Vector3.UnitX,
            gravity = -10f,
            size = 0.2f,
            endSizeScale = 0f,
            startColor = new Vector4(1f, 1f, 0f, 1f),
            endColor = new Vector4(1f, 0f, 0f, 0f),
        };
        particles.Emit(emitter, new Vector3(0f, 5f, 0f));

        Run(scene, 0.5f);

        var p = particles.Live[0];
        Assert.Equal(1f, p.Position.X, 3);
        Assert.Equal(-5f, p.Velocity.Y, 3);
        // Exact free fall drops 0.5 * 10 * 0.25 = 1.25. Stepping that updates velocity before
        // position falls slightly further, so the window opens only downwards.
        Assert.InRange(p.Position.Y, 5f - 1.25f - 0.1f, 5f - 1.25f);
        Assert.Equal(0.5f, p.Life, 3);
        Assert.Equal(0.1f, p.Size, 3);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 0.5f), p.Color, new Vector4Comparer(1e-3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Particles_fly_within_the_spread_around_their_direction(float spread)
    {
        var scene = NewScene();
        var particles = scene.GetSystem<ParticleSystem>();
        var axis = Vector3.Normalize(new Vector3(1f, 1f, 0f));

        // A jitter of 0.5 varies the speed by half either way: 3 gives 1.5 to 4.5. maxCount is
        // raised along with count so that all 500 can be thrown.
        particles.Emit(new ParticleEmitter { count = 500, maxCount = 500, speed = 3f, speedJitter = 0.5f, spread = spread, direction = axis }, Vector3.Zero);

        var widest = 0f;
        foreach (var p in particles.Live)
        {
            var speed = p.Velocity.Length();
            Assert.InRange(speed, 1.5f - 1e-3f, 4.5f + 1e-3f);
            // Rounding can push the dot product just past 1, where Acos returns NaN; the clamp
            // prevents that.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(p.Velocity / speed, axis), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(angle <= spread + 0.05f, $"{angle} degrees off the axis with a spread of {spread}");
            widest = MathF.Max(widest, angle);
        }

        // The burst fills its cone rather than bunching on the axis.
        Assert.True(widest >= spread * 0.8f, $"widest {widest} for a spread of {spread}");
    }

    [Fact]
    public void Bursts_beyond_the_limit_are_cut_short_and_the_array_grows_for_the_rest()
    {
        var scene = NewScene();
        var particles = scene.GetSystem<ParticleSystem>();
        particles.MaxParticles = 1000;
        var emitter = new ParticleEmitter { count = 300, maxCount = 300 };

        // The calls run left to right against one limit: three full bursts make 900, the fourth
        // gets the last 100 and the fifth none.
        var born = new[] { particles.Emit(emitter, Vector3.Zero), particles.Emit(emitter, Vector3.Zero), particles.Emit(emitter, Vector3.Zero), particles.Emit(emitter, Vector3.Zero), particles.Emit(emitter, Vector3.Zero) };

        Assert.Equal([300, 300, 300, 100, 0], born);
        Assert.Equal(1000, particles.LiveCount);
    }

    [Fact]
    public void The_same_seed_throws_the_same_burst()
    {
        Vector3[] Burst()
        {
            // A fresh scene per call restarts the random sequence; a second burst in the same
            // scene would continue it.
            var scene = new Scene(seed: 42);
            var particles = scene.GetSystem<ParticleSystem>();
            particles.Emit(new ParticleEmitter { count = 20, spread = 90f, speedJitter = 0.3f, lifetimeJitter = 0.3f }, Vector3.Zero);
            return particles.Live.ToArray().Select(p => p.Velocity).ToArray();
        }

        Assert.Equal(Burst(), Burst());
    }

    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which only a constant
        /// can promise.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
