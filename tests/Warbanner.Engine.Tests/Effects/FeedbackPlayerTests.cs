/*
 * Plays feedbacks in whole scenes and checks the sparks, flashes, floating texts and sounds that
 * come of them. Play runs steps without delay at once and leaves later ones pending in the
 * FeedbackSystem, which also keeps the texts and the flashing players and hands sounds to
 * SoundRequested; sparks live in the ParticleSystem. Tests that listen for sounds therefore set
 * SoundRequested before Play. Times are game time, so the scene's time scale stretches or stops
 * them.
 */
using System.Numerics;
using Warbanner.Engine.Effects;
using static Warbanner.Engine.Tests.Effects.EffectsKit;

namespace Warbanner.Engine.Tests.Effects;

public class FeedbackPlayerTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.5f)]
    public void Steps_come_in_order_at_their_delays_in_game_time(float timeScale)
    {
        var scene = NewScene(timeScale);
        var player = Player(scene, "Hit Feedback", Burst(0f), Flash(0.1f), Text(0.25f), Sound(0.5f, "clang"), Sound(0.2f, "late"));
        var fired = new List<(string What, double At)>();
        var feedbacks = scene.GetSystem<FeedbackSystem>();
        feedbacks.SoundRequested = s => fired.Add((s.Name, scene.Time.Now));
        var particles = scene.GetSystem<ParticleSystem>();

        // Sparks, flashes and texts are found by polling, unlike sounds, which call back. Only the
        // first sight of each is noted, so the recorded time is that of its appearance.
        void Observe()
        {
            if (particles.LiveCount > 0 && !fired.Exists(f => f.What == "burst"))
            {
                fired.Add(("burst", scene.Time.Now));
            }

            if (player.IsFlashing && !fired.Exists(f => f.What == "flash"))
            {
                fired.Add(("flash", scene.Time.Now));
            }

            if (feedbacks.FloatingTexts.Length > 0 && !fired.Exists(f => f.What == "text"))
            {
                fired.Add(("text", scene.Time.Now));
            }
        }

        player.Play();
        // Catches the burst, which has no delay and is there before the first step.
        Observe();
        // At the slowest scale, 0.5, 120 frames still make one second of game time, well past the
        // last step at 0.5 s.
        for (var i = 0; i < 120; i++)
        {
            scene.Step(Frame);
            Observe();
        }

        Assert.Equal(["burst", "flash", "text", "clang", "late"], fired.Select(f => f.What));
        // Delays count from the play, not from the step before: the text comes at 0.25 s, not at
        // 0.35. A step does not overtake those listed before it, so "late", with a delay of 0.2,
        // waits behind "clang" until 0.5.
        var due = new[] { 0.0, 0.1, 0.25, 0.5, 0.5 };
        for (var i = 0; i < due.Length; i++)
        {
            // A step may come up to one scaled frame late, 0.025 s at scale 1.5; the 1e-4 takes up
            // rounding.
            Assert.InRange(fired[i].At, due[i] - 1e-4, due[i] + (Frame * timeScale) + 1e-4);
        }

        Assert.False(player.IsPlaying);
        Assert.Equal(0, feedbacks.PendingCount);
    }

    [Fact]
    public void A_play_from_a_frame_step_waits_its_full_delay_and_its_text_its_full_life()
    {
        var scene = NewScene();
        var player = Player(scene, "Hit Feedback", Text(0f), Sound(0.1f));
        double playedAt = -1;
        double heardAt = -1;
        scene.GetSystem<FeedbackSystem>().SoundRequested = _ => heardAt = scene.Time.Now;
        var hook = scene.Create("Attacker").AddComponent<FrameHook>();
        // Plays from inside the third frame's step, where the time of the running frame could
        // wrongly be counted towards the new play.
        hook.onFrame = () =>
        {
            if (playedAt < 0 && scene.Time.FrameCount == 3)
            {
                playedAt = scene.Time.Now;
                player.Play();
            }
        };

        Run(scene, 3 * Frame);
        // Exactly zero: the frame that started the text must not age it.
        Assert.Equal(0f, scene.GetSystem<FeedbackSystem>().FloatingTexts[0].Age);
        Run(scene, 0.3f);

        Assert.InRange(heardAt - playedAt, 0.1 - 1e-6, 0.1 + Frame);
        var text = scene.GetSystem<FeedbackSystem>().FloatingTexts[0];
        Assert.Equal((float)(scene.Time.Now - playedAt), text.Age, 4);
    }

    [Fact]
    public void Nothing_later_than_the_play_comes_while_the_game_is_paused()
    {
        var scene = NewScene(timeScale: 0f);
        var player = Player(scene, "Hit Feedback", Burst(0f, lifetime: 0.1f), Flash(0f), Sound(0.1f));
        var sounds = 0;
        scene.GetSystem<FeedbackSystem>().SoundRequested = _ => sounds++;

        player.Play();
        Run(scene, 2f);

        Assert.Equal(0, sounds);
        // The burst lives 0.1 s and 120 frames were stepped, so all five sparks remain only
        // because game time stood still.
        Assert.Equal(5, scene.GetSystem<ParticleSystem>().LiveCount);
        Assert.Equal(1f, player.FlashAmount);
        // The sound, due at 0.1 s, is still pending, and that keeps the player playing.
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// The asset gives 6 sparks plus 0.4 per point of intensity, with a cap of 24: intensity 1
    /// makes 6.4 and yields 6, 10 makes 10, and 100 makes 46 and is cut to 24.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(1f, 6)]
    [InlineData(10f, 10)]
    [InlineData(100f, 24)]
    public void A_harder_blow_throws_more_sparks_up_to_the_cap(float intensity, int sparks)
    {
        var scene = NewScene();
        var player = Player(scene, "Hit Feedback", Shipped("hit-sparks"));
        var attacker = new Vector3(3f, 0f, 4f);

        player.Play(attacker, intensity);

        // Read before any step, while the sparks still sit at their starting point, the blow's
        // position plus the asset's offset.
        var live = scene.GetSystem<ParticleSystem>().Live;
        Assert.Equal(sparks, live.Length);
        Assert.All(live.ToArray(), p => Assert.Equal(attacker + new Vector3(0f, 1.1f, 0f), p.Position));
        Assert.Equal((attacker, intensity, 1), (player.LastPosition, player.LastIntensity, player.PlayCount));
    }

    [Fact]
    public void The_flash_fades_from_full_to_nothing_over_its_duration()
    {
        var scene = NewScene();
        var player = Player(scene, "Unit", Flash(0f, duration: 0.2f));

        player.Play();
        Assert.Equal(1f, player.FlashAmount);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), player.FlashColor);
        Run(scene, 0.1f);
        Assert.Equal(0.5f, player.FlashAmount, 3);
        // 0.11 s rounds to 7 frames, 13 in all or about 0.217 s, which is safely past the 0.2 s
        // duration.
        Run(scene, 0.11f);

        Assert.Equal(0f, player.FlashAmount);
        Assert.False(player.IsFlashing);
    }

    /// <summary>
    /// Spent flashes are forgotten every frame, drawn or not: a headless battle hitting a stream of new units keeps
    /// none of them once their flashes are over, and flashing again lists a player once.
    /// </summary>
    [Fact]
    public void Spent_flashes_are_forgotten_without_a_renderer()
    {
        var scene = NewScene();
        var flashes = scene.GetSystem<FeedbackSystem>();
        for (var i = 0; i < 300; i++)
        {
            var player = Player(scene, "Unit " + i, Flash(0f, duration: 0.05f));
            player.Play();
            player.Play();
            Run(scene, 1f / 60f);
            // A flash of 0.05 s lasts three frames and one unit joins per frame, so about three
            // are listed at a time, with one more allowed for rounding. Listing a player twice for
            // its two plays would break the upper bound.
            Assert.InRange(flashes.FlashingCount, 1, 4);
            if (i % 2 == 0)
            {
                // Half of the units go while their flash is still running, so the list must also
                // let go of players whose owner is destroyed.
                scene.Destroy(player.Owner);
            }
        }

        Run(scene, 0.2f);
        Assert.Equal(0, flashes.FlashingCount);
    }

    [Fact]
    public void A_floating_text_shows_the_text_set_before_its_play_rises_fades_and_goes()
    {
        var scene = NewScene();
        var gatherer = Player(scene, "Money Feedback", Shipped("gold-delivery"));
        var other = Player(scene, "Other Money Feedback", Shipped("gold-delivery"));
        var texts = scene.GetSystem<FeedbackSystem>();

        gatherer.SetText("+5");
        gatherer.Play(new Vector3(10f, 0f, 0f), 1f);
        // Comes after the play, so it must not change the "+5" already floating.
        gatherer.SetText("+7");
        other.Play(Vector3.Zero, 1f);

        Assert.Equal(["+5", "+0"], texts.FloatingTexts.ToArray().Select(t => t.Text));
        // SetText leaves the step's own text alone, so the asset's "+0" is still there to read.
        Assert.Equal("+0", gatherer.FloatingText!.text);
        var start = texts.FloatingTexts[0];
        Assert.Equal(new Vector3(10f, 2.2f, 0f), start.Position);

        Run(scene, 0.6f);
        var risen = texts.FloatingTexts[0];
        Assert.Equal(2.2f + (0.6f * 1.2f), risen.Position.Y, 3);
        // The text lives 1.2 s and fades over its last 0.4 s, so at 0.6 s it is still at full
        // strength.
        Assert.Equal(1f, risen.Alpha);
        Run(scene, 0.4f);
        // At 1.0 s, 0.2 of the 0.4 s of fading is left, hence half. The drawn colour's alpha is
        // that share times the base colour's own alpha.
        Assert.Equal(0.5f, texts.FloatingTexts[0].Alpha, 2);
        Assert.Equal(0.5f * start.BaseColor.W, texts.FloatingTexts[0].Color.W, 2);
        Run(scene, 0.25f);

        Assert.Equal(0, texts.FloatingTexts.Length);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_stopped_or_gone_player_drops_its_later_steps(string how)
    {
        var scene = NewScene();
        var player = Player(scene, "Hit Feedback", Sound(0f, "first"), Sound(0.2f, "second"));
        var sounds = new List<string>();
        scene.GetSystem<FeedbackSystem>().SoundRequested = s => sounds.Add(s.Name);

        player.Play();
        // Stops between the two steps: "first" sounded within Play, "second" is due at 0.2 s and
        // still pending.
        Run(scene, 0.1f);
        switch (how)
        {
            case "stop":
                player.Stop();
                break;
            case "disable":
                player.Enabled = false;
                break;
            case "deactivate":
                player.Owner.SetActive(false);
                break;
            default:
                scene.Destroy(player.Owner);
                break;
        }

        Run(scene, 0.5f);
        Assert.Equal(["first"], sounds);
        // The waiting step must be dropped from the queue, not merely kept from sounding.
        Assert.Equal(0, scene.GetSystem<FeedbackSystem>().PendingCount);

        // Only a stopped player can play again; a disabled, inactive or destroyed one stays silent.
        player.Play();
        Assert.Equal(how == "stop" ? ["first", "first"] : ["first"], sounds);
    }

    [Fact]
    public void A_scene_change_clears_what_the_old_battle_left_on_screen()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Campaign Map", () => []);
        var scene = new Scene(catalog: catalog) { RethrowBehaviourExceptions = true };
        var player = Player(scene, "Money Feedback", Shipped("gold-delivery"));
        var sounds = 0;
        scene.GetSystem<FeedbackSystem>().SoundRequested = _ => sounds++;
        player.Play();

        scene.LoadScene("Campaign Map");
        // Shorter than the text's life of 1.2 s, so an empty list here is the work of the scene
        // change and not of old age.
        Run(scene, 0.5f);

        Assert.Equal(0, scene.GetSystem<ParticleSystem>().LiveCount);
        Assert.Equal(0, scene.GetSystem<FeedbackSystem>().FloatingTexts.Length);
        Assert.Equal(0, scene.GetSystem<FeedbackSystem>().PendingCount);
        Assert.Equal(0, sounds);
    }

    [Fact]
    public void Plays_that_overlap_each_run_their_own_steps()
    {
        var scene = NewScene();
        var player = Player(scene, "Hit Feedback", Sound(0.3f));
        var heard = new List<Vector3>();
        scene.GetSystem<FeedbackSystem>().SoundRequested = s => heard.Add(s.Position);

        player.Play(Vector3.UnitX, 1f);
        Run(scene, 0.1f);
        player.Play(Vector3.UnitZ, 1f);
        Assert.True(player.IsPlaying);
        Run(scene, 0.5f);

        // The plays are due at 0.3 s and 0.4 s. Each sound carries the position of its own play,
        // so the second Play must not overwrite what the first one still needs.
        Assert.Equal([Vector3.UnitX, Vector3.UnitZ], heard);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Copies_of_a_template_own_their_listed_steps_and_text()
    {
        var scene = NewScene();
        var prototype = new SceneObject("Gatherer");
        var child = new SceneObject("Money Feedback");
        child.SetParent(prototype);
        var listed = child.AddComponent<FeedbackPlayer>();
        // Listed before the template is built and copied, so both copies receive the step.
        listed.steps.Add(Text(0f, "+0"));
        var template = new Template("templates/gatherer", prototype);

        var first = scene.Instantiate(template).FindChild("Money Feedback")!.GetComponent<FeedbackPlayer>()!;
        var second = scene.Instantiate(template).FindChild("Money Feedback")!.GetComponent<FeedbackPlayer>()!;
        // Writes straight into the step, unlike SetText. If copies shared their steps, "+3" would
        // show up in the second copy and in the prototype too.
        first.FloatingText!.text = "+3";
        first.Play();
        second.Play();

        Assert.NotSame(first.FloatingText, second.FloatingText);
        Assert.Equal(["+3", "+0"], scene.GetSystem<FeedbackSystem>().FloatingTexts.ToArray().Select(t => t.Text));
        Assert.Equal("+0", listed.FloatingText!.text);
    }

    [Fact]
    public void Listed_steps_take_the_place_of_the_asset_and_an_empty_player_plays_nothing()
    {
        var scene = NewScene();
        var asset = Shipped("hit-sparks");
        var both = Player(scene, "Both", Sound(0f, "own"));
        // With both set, the listed steps win outright and are not merged with the asset's: "own"
        // is heard and no sparks are thrown.
        both.feedback = asset;
        var empty = Player(scene, "Empty");
        var sounds = new List<string>();
        scene.GetSystem<FeedbackSystem>().SoundRequested = s => sounds.Add(s.Name);

        both.Play();
        // A player with neither steps nor an asset may be played; it does nothing, and its
        // FloatingText is null.
        empty.Play();
        Run(scene, 0.5f);

        Assert.Equal(["own"], sounds);
        Assert.Equal(0, scene.GetSystem<ParticleSystem>().LiveCount);
        Assert.Null(empty.FloatingText);
    }
}
