/*
 * Drives gatherers through their round of walking to gold, working, carrying and unloading, and
 * checks what ends up in each side's purse. Each test builds a GatherField, places castles and
 * gold, adds gatherers and then steps frames, reading the gatherer's public state between them.
 * Placement comes before the first frame because a gatherer picks its mine and castle there and
 * keeps them. Further tests cover the battle's outcome, death, healing, the work stroke and memory
 * use per frame.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Navigation;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Gatherers;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class GathererTests
{
    private static readonly Vector3 MinePosition = new(20, 0, 0);
    private static readonly Vector3 CastlePosition = new(-30, 0, 0);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gatherer_works_within_reach_of_the_gold_and_delivers_within_reach_of_its_castle(bool enemy)
    {
        var field = new GatherField();
        var castle = field.World.Castle(enemy ? GatherField.EnemyStore : GatherField.PlayerStore, CastlePosition);
        field.Resource(MinePosition);
        var gatherer = enemy ? field.Enemy(Vector3.Zero) : field.Player(Vector3.Zero);
        // Counted before the first trip, so the later checks compare against this baseline.
        var coins = field.Recorder.CountPlays("sounds/coin-jingle");
        float Purse() => enemy ? field.Ledger.enemyGold : field.Ledger.gold;

        // Each stays null until its event is first seen, so later trips do not overwrite the
        // figures of the first.
        float? workDistance = null, workStarted = null, carryStarted = null, deliveryDistance = null;
        var strokes = 0;
        // Two loads of 20 end the loop; 5400 frames, 90 seconds at 60 a second, is the limit if
        // they never arrive.
        for (var frame = 0; frame < 60 * 90 && Purse() < 40f; frame++)
        {
            var position = gatherer.Transform.Position; // where the frame step will see it
            field.World.Frames(1);
            if (gatherer.IsWorking && workDistance is null)
            {
                workDistance = Vector3.Distance(position, MinePosition);
                workStarted = field.Scene.Time.Seconds;
            }

            if (gatherer.WithMoney && carryStarted is null)
            {
                carryStarted = field.Scene.Time.Seconds;
                // Taken the moment the load appears, so strokes holds the first spell of work and
                // not the second trip's.
                strokes = gatherer.gatherEffect!.PlayCount;
            }

            if (Purse() > 0f && deliveryDistance is null)
            {
                deliveryDistance = Vector3.Distance(position, CastlePosition);
                // The first rise must be one full load, not a part of it.
                Assert.Equal(20f, Purse());
            }
        }

        // Exactly the agent's stopping distance, at the gold and at the castle.
        var reach = gatherer.agent!.stoppingDistance;
        Assert.Equal(40f, Purse());
        // The other side's purse stays empty, so a load credited to the wrong side is caught.
        Assert.Equal(0f, enemy ? field.Ledger.gold : field.Ledger.enemyGold);
        Assert.InRange(workDistance!.Value, 0f, reach);
        // The tolerance of 0.05 s is three frames at 60 a second, since both moments are seen only
        // at frame ends.
        Assert.Equal(gatherer.gatherTime, carryStarted!.Value - workStarted!.Value, 0.05f);
        Assert.InRange(deliveryDistance!.Value, 0f, reach);
        Assert.True(strokes >= 3, $"{strokes} strokes of work in {gatherer.gatherTime} s");
        Assert.Same(castle.Owner, gatherer.castle);

        // Both sides earn the same gold, but the text and the coin sound are for the player: two
        // deliveries give two plays, and an enemy's give none.
        var feedback = gatherer.moneyFeedback!;
        if (enemy)
        {
            Assert.Equal(0, feedback.PlayCount);
            Assert.Null(feedback.Text);
            Assert.Equal(coins, field.Recorder.CountPlays("sounds/coin-jingle"));
        }
        else
        {
            Assert.Equal(2, feedback.PlayCount);
            Assert.Equal("+20", feedback.Text);
            Assert.Equal(1f, feedback.LastIntensity);
            Assert.Equal(coins + 2, field.Recorder.CountPlays("sounds/coin-jingle"));
            Assert.Equal(0.5f, field.Recorder.Plays.Last(p => p.Clip == "sounds/coin-jingle").Volume, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Six_gatherers_sent_to_one_outcrop_all_work_it_within_their_stopping_distance(bool fromOneSpot)
    {
        // They come one behind the other down one lane (or all from one spot, shoulder to shoulder): the late
        // ones must find their way in among those already at work rather than stop behind them.
        var field = new GatherField();
        field.World.Castle(GatherField.PlayerStore, new Vector3(-30, 0, 0));
        var mine = new Vector3(10, 0, 0);
        field.Resource(mine);
        var gatherers = new List<Gatherer>();
        for (var i = 0; i < 6; i++)
        {
            // In the lane the gatherers stand 1.5 apart, at X -6, -7.5 and so on to -13.5, all
            // walking towards the gold at X 10.
            gatherers.Add(field.Player(fromOneSpot ? new Vector3(-6, 0, 0) : new Vector3(-6 - (1.5f * i), 0, 0)));
        }

        var workedFrom = new float?[6];
        for (var frame = 0; frame < 60 * 30 && Array.Exists(workedFrom, d => d is null); frame++)
        {
            // The distance is measured from where each gatherer stood before the frame, as that is
            // the position its decision to work was based on.
            var before = gatherers.ConvertAll(g => g.Transform.Position);
            field.World.Frames(1);
            for (var i = 0; i < 6; i++)
            {
                if (gatherers[i].IsWorking && workedFrom[i] is null)
                {
                    workedFrom[i] = Vector3.Distance(before[i], mine);
                }
            }
        }

        // A gatherer that never worked becomes NaN, which compares as less than 0 and so fails the
        // range check instead of slipping through.
        Assert.All(workedFrom, d => Assert.InRange(d ?? float.NaN, 0f, gatherers[0].agent!.stoppingDistance));
    }

    /// <summary>
    /// Each level adds a fifth of the base value: at level 2, damage 10 becomes 14 and 45 lives
    /// become 63.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 45f)]
    [InlineData(1, 12f, 54f)]
    [InlineData(2, 14f, 63f)]
    public void The_gold_per_trip_is_the_promoted_damage_and_the_lives_are_promoted_too(int level, float gold, float lives)
    {
        var field = new GatherField();
        // Level and data are set in the callback, ahead of the frame in which the promoted values
        // are worked out.
        var gatherer = field.Player(Vector3.Zero, g =>
        {
            g.level = level;
            g.unitData = new UnitData { lives = 45, damage = 10 };
        });

        field.World.Frames(1);

        Assert.Equal(gold, gatherer.GoldPerTrip);
        Assert.Equal(lives, gatherer.startLives);
        Assert.Equal(lives, gatherer.lives);
    }

    [Fact]
    public void The_nearest_gold_and_the_nearest_castle_without_a_tower_are_chosen_once_and_the_gatherer_faces_the_gold()
    {
        var field = new GatherField();
        var towered = field.World.Castle(GatherField.PlayerStore, new Vector3(-8, 0, 0));
        // The nearer store, 8 away, gets a tower, so the gatherer must pass it over for the plain
        // one 40 away.
        towered.Owner.AddComponent(new Tower { attackTag = Manager.EnemyTag, attackRange = 20f });
        var plain = field.World.Castle(GatherField.PlayerStore, new Vector3(-40, 0, 0));
        field.Resource(new Vector3(0, 0, 30));
        var near = field.Resource(new Vector3(0, 0, 12));
        field.Resource(new Vector3(0, 0, -12)); // as near: the first found keeps the choice

        var gatherer = field.Player(Vector3.Zero);
        field.World.Frames(1);
        // Gold only 3 away appears after the first frame. The gatherer must stay with the mine at
        // 12, which shows that the search is not repeated.
        var nearer = field.Resource(new Vector3(0, 0, 3));
        field.World.Frames(1);

        Assert.Same(near, gatherer.GoldMine);
        Assert.Equal(near.Transform.Position, gatherer.GoldMinePosition);
        Assert.Same(plain.Owner, gatherer.castle);
        Assert.Equal(plain.Transform.Position, gatherer.castleAttackPosition);
        // Both vectors have length 1, so a product above 0.99 means facing the gold to within
        // about 8 degrees.
        Assert.True(Vector3.Dot(gatherer.Transform.Forward, Vector3.UnitZ) > 0.99f);
        Assert.NotSame(nearer, gatherer.GoldMine);
    }

    [Fact]
    public void Once_its_castle_is_gone_a_gatherer_keeps_its_load_for_good()
    {
        var field = new GatherField();
        var castle = field.World.Castle(GatherField.PlayerStore, new Vector3(-12, 0, 0));
        var other = field.World.Castle(GatherField.PlayerStore, new Vector3(-12, 0, 25)); // farther: a castle still standing
        field.Resource(MinePosition);
        var gatherer = field.Player(new Vector3(10, 0, 0));

        // The castle must fall while the gatherer is loaded; without a load there would be nothing
        // to keep.
        field.Until("the gatherer takes a load", () => gatherer.WithMoney, 30);
        field.Scene.Destroy(castle.Owner);
        // Long enough to walk to the other store if the gatherer did choose again, so an empty
        // purse afterwards means it did not.
        field.World.Seconds(40);

        Assert.True(gatherer.WithMoney);
        Assert.Equal(0f, field.Ledger.gold);
        Assert.False(gatherer.IsWorking);
        Assert.True(SceneObject.Exists(other.Owner));
    }

    [Fact]
    public void Without_any_gold_a_gatherer_walks_to_the_origin_and_never_works()
    {
        var field = new GatherField();
        field.World.Castle(GatherField.PlayerStore, CastlePosition);
        var gatherer = field.Player(new Vector3(18, 0, 6));
        var worked = false;

        for (var frame = 0; frame < 60 * 20; frame++)
        {
            field.World.Frames(1);
            // Gathered over every frame, because a short spell of work would be missed by looking
            // at the end state alone.
            worked |= gatherer.IsWorking || gatherer.WithMoney;
        }

        Assert.Null(gatherer.GoldMine);
        // With no mine found the position is the zero vector, which is why the gatherer walks to
        // the origin.
        Assert.Equal(Vector3.Zero, gatherer.GoldMinePosition);
        Assert.True(MathUtil.FlatDistance(gatherer.Transform.Position, Vector3.Zero) <= gatherer.agent!.stoppingDistance + 0.1f);
        Assert.False(worked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_outcome_no_work_starts_and_the_winning_sides_gatherer_stands_still_facing_the_camera(bool victory)
    {
        // The losing side is struck down by the outcome; the winners' gatherers are the ones left standing.
        var field = new GatherField();
        // The castle belongs to the side under test, so its gatherer has a full round to do and
        // stops because of the outcome, not for want of a store.
        field.World.Castle(victory ? GatherField.PlayerStore : GatherField.EnemyStore, CastlePosition);
        var mine = field.Resource(MinePosition);
        var gatherer = victory ? field.Player(new Vector3(5, 0, 0)) : field.Enemy(new Vector3(5, 0, 0));
        field.World.Seconds(1);
        // The outcome is forced by setting the manager's flag; no castle has to fall.
        if (victory)
        {
            field.Manager.victory = true;
        }
        else
        {
            field.Manager.gameOver = true;
        }

        field.World.Seconds(1); // the agent brakes to a stop
        // Taken after the braking second, so the slide to a halt does not count as movement.
        var standing = gatherer.Transform.Position;
        var worked = false;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            field.World.Frames(1);
            worked |= gatherer.IsWorking;
        }

        Assert.False(worked);
        Assert.True(gatherer.doCheer);
        // The gatherer lets go of its mine although the resource is still in the scene, as the
        // last check confirms.
        Assert.Null(gatherer.GoldMine);
        Assert.True(Vector3.Distance(standing, gatherer.Transform.Position) < 0.05f);
        Assert.True(gatherer.agent!.IsStopped);
        // Height is taken out of both points because the gatherer turns on the ground. With the
        // camera's height of 30 left in, even a perfect facing would reach only about 0.8.
        var toCamera = Vector3.Normalize(new Vector3(GatherField.CameraPosition.X, 0, GatherField.CameraPosition.Z) - new Vector3(standing.X, 0, standing.Z));
        Assert.True(Vector3.Dot(gatherer.Transform.Forward, toCamera) > 0.99f);
        var animator = gatherer.GetComponent<Animator>()!;
        Assert.False(animator.GetBool("is_running"));
        Assert.False(animator.GetBool("is_attacking"));
        Assert.True(SceneObject.Exists(mine));
    }

    [Fact]
    public void A_load_already_within_reach_of_the_castle_is_still_delivered_in_the_outcome_frame_and_no_work_follows()
    {
        var field = new GatherField();
        field.World.Castle(GatherField.PlayerStore, CastlePosition);
        field.Resource(MinePosition);
        var gatherer = field.Player(new Vector3(10, 0, 0));
        field.Until("the gatherer takes a load", () => gatherer.WithMoney, 30);

        // Half a unit inside the stopping distance, so the load can be delivered without another
        // step.
        gatherer.Transform.Position = CastlePosition + new Vector3(gatherer.agent!.stoppingDistance - 0.5f, 0, 0);
        // Set before the single frame, so the outcome and the delivery fall in the same one; the
        // load must still be paid out.
        field.Manager.victory = true;
        field.World.Frames(1);

        Assert.Equal(20f, field.Ledger.gold);
        Assert.False(gatherer.WithMoney);
        var worked = false;
        // Runs on for 1200 frames to show that the paid gatherer does not set out for another
        // load.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            field.World.Frames(1);
            worked |= gatherer.IsWorking || gatherer.WithMoney;
        }

        Assert.False(worked);
        Assert.Equal(20f, field.Ledger.gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gatherer_that_dies_lowers_its_sides_count_exactly_once(bool enemy)
    {
        var field = new GatherField();
        // Both counts start at 3, so lowering the wrong side's count shows up as clearly as
        // lowering none.
        field.Manager.gathererCount = 3;
        field.Commander.currentGatherers = 3;
        var gatherer = enemy ? field.Enemy(Vector3.Zero) : field.Player(Vector3.Zero);
        field.World.Frames(1);

        gatherer.lives = 0f;
        // The time runs well past the death, until the body is gone. A count lowered on each dead
        // frame would fall far below 2.
        field.World.Seconds(10);

        Assert.True(gatherer.isDead);
        Assert.False(SceneObject.Exists(gatherer.Owner));
        Assert.Equal(enemy ? 3 : 2, field.Manager.gathererCount);
        Assert.Equal(enemy ? 2 : 3, field.Commander.currentGatherers);
    }

    [Fact]
    public void Healing_above_full_is_cut_back_in_the_same_frame_and_a_wound_shows_the_bar()
    {
        var field = new GatherField();
        var gatherer = field.Player(Vector3.Zero);
        field.World.Frames(1);
        Assert.False(gatherer.health!.ActiveSelf);

        // One frame must bring the extra 10 back down to startLives.
        gatherer.lives = gatherer.startLives + 10f;
        field.World.Frames(1);
        Assert.Equal(gatherer.startLives, gatherer.lives);

        // Half the lives must show as 0.5 on the bar, which was hidden at full health.
        gatherer.lives = gatherer.startLives / 2f;
        field.World.Frames(1);
        Assert.True(gatherer.health.ActiveSelf);
        Assert.Equal(0.5f, gatherer.healthbar!.GetComponent<Engine.UI.ValueBar>()!.value, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_of_work_sounds_only_for_the_player_shows_dust_for_both_and_hurts_nobody(bool enemy)
    {
        var field = new GatherField();
        var gatherer = enemy ? field.Enemy(Vector3.Zero) : field.Player(Vector3.Zero);
        // An opponent stands half a unit away and is made the current target, so a stroke that
        // dealt damage like a fighter's blow would have someone to hurt.
        var victim = field.World.Unit(enemy ? "units/player/swordsman" : "units/green/swordsman", new Vector3(0.5f, 0, 0));
        field.World.Frames(1);
        gatherer.currentTarget = victim.Owner;
        var plays = field.Recorder.CountPlays("sounds/pick-strike");

        // Called directly, so exactly one stroke happens and no walk to the gold is needed.
        gatherer.SoundAndEffects();

        Assert.Equal(victim.startLives, victim.lives);
        Assert.Equal(1, gatherer.gatherEffect!.PlayCount);
        Assert.Equal(enemy ? plays : plays + 1, field.Recorder.CountPlays("sounds/pick-strike"));
        if (!enemy)
        {
            var play = field.Recorder.Plays.Last(p => p.Clip == "sounds/pick-strike");
            // The pitch may vary by 5% either way, so a range is checked; the volume is fixed at
            // 0.5.
            Assert.InRange(play.Pitch, 0.95f, 1.05f);
            Assert.Equal(0.5f, play.Volume, 3);
        }
    }

    [Fact]
    public void Gatherers_at_work_allocate_nothing_per_frame()
    {
        var field = new GatherField();
        field.World.Castle(GatherField.PlayerStore, CastlePosition);
        field.World.Castle(GatherField.EnemyStore, new Vector3(45, 0, 0));
        field.Resource(new Vector3(0, 0, 20));
        field.Resource(new Vector3(0, 0, -20));
        // Twenty pairs make 40 gatherers, lined up from Z -10 to 9 on either side of the two
        // mines.
        for (var i = 0; i < 20; i++)
        {
            field.Player(new Vector3(-20, 0, -10 + i));
            field.Enemy(new Vector3(20, 0, -10 + i));
        }

        field.World.Seconds(30); // trips under way in every phase
        // Lowered before the baseline is read, so that the recording of sounds does not add to the
        // measurement.
        field.Recorder.RecordLimit = 0;
        // The counter covers the current thread, so work on other threads does not enter the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        field.World.Frames(120);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;

        // Gold on both sides proves that the gatherers really were at work; an idle field would
        // pass the memory check without meaning anything.
        Assert.True(field.Ledger.gold > 0f && field.Ledger.enemyGold > 0f);
        // The limit is an average under 64 bytes, or 7680 over the 120 frames, which leaves room
        // for a rare small allocation but not for one of that size in each frame.
        Assert.True(perFrame < 64, $"{perFrame:0} bytes allocated per frame");
    }
}
