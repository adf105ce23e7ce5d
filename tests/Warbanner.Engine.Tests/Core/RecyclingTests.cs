/*
 * Checks that objects made with InstantiateRecycled return to a pool of spares after removal and
 * come out again as if new. Most tests throw a volley of 300 darts, destroy it, step the scene
 * until the spares are counted, then instantiate again and compare the result with the old volley.
 * The order matters: a dart must have lived through a step before it is destroyed, or it never
 * becomes a spare. The last test covers a different kind of sharing, where clones use their
 * template's effect steps until one of them asks for its floating text.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Core;

public class RecyclingTests
{
    private const float Frame = 1f / 60f;

    // More than the world lets lie dead in its lists before it sweeps them.
    private const int Volley = 300;

    private static Scene NewScene() => new(seed: 3) { RethrowBehaviourExceptions = true };

    /// <summary>
    /// Builds the prototype in full before wrapping it in a Template. The body ignores gravity, so
    /// a dart stays where it is put, and the trigger collider is what feeds Dart.hits. A caller can
    /// swap the Dart component, or use extra to add parts that change whether copies can be
    /// recycled.
    /// </summary>
    private static Template DartTemplate(Action<SceneObject>? extra = null, Dart? dart = null)
    {
        var prototype = new SceneObject("Dart") { Tag = "Missile" };
        prototype.AddComponent(dart ?? new Dart { label = "dart" });
        prototype.AddComponent(new Rigidbody { useGravity = false });
        prototype.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        extra?.Invoke(prototype);
        return new Template("projectiles/dart", prototype);
    }

    // Throws a volley far from everything, removes it and runs until the world has let go of it.
    private static List<SceneObject> SpendVolley(Scene scene, Template template)
    {
        var volley = new List<SceneObject>();
        for (var i = 0; i < Volley; i++)
        {
            volley.Add(scene.InstantiateRecycled(template, new Vector3(500 + i, 0, 500), Quaternion.Identity));
        }

        // One step lets the darts start; those destroyed before their start are not kept as
        // spares.
        scene.Step(Frame);
        foreach (var dart in volley)
        {
            // A value the template does not have, so a later 0 proves that the field was reset.
            dart.GetComponent<Dart>()!.hits = 9;
            scene.Destroy(dart);
        }

        for (var i = 0; i < 5; i++)
        {
            scene.Step(Frame);
        }

        return volley;
    }

    [Fact]
    public void A_spent_copy_comes_back_as_a_new_one_with_its_template_state_its_hooks_and_its_contacts()
    {
        var scene = NewScene();
        var notes = new List<string>();
        // The delegate sits on the prototype, so copies already carry it when OnAwake runs inside
        // InstantiateRecycled.
        var template = DartTemplate(dart: new Dart { label = "dart", note = notes.Add });
        var wall = scene.Create("Wall");
        wall.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
        var volley = SpendVolley(scene, template);
        var lastIndex = volley.Max(d => d.CreationIndex);
        Assert.Equal(Volley, scene.SpareCount);
        // Drops what the first volley wrote, leaving only the hooks of the second life.
        notes.Clear();

        // The wall stands at the origin too, so this dart overlaps it, while the volley flew at x
        // = 500 and beyond.
        var again = scene.InstantiateRecycled(template, Vector3.Zero, Quaternion.Identity);
        var dart = again.GetComponent<Dart>()!;

        Assert.Contains(again, volley);
        Assert.Equal(Volley - 1, scene.SpareCount);
        Assert.True(again.IsAlive);
        // A reused object takes a fresh index above the whole old volley, so it counts as the
        // newest.
        Assert.True(again.CreationIndex > lastIndex);
        Assert.Equal("Missile", again.Tag);
        Assert.Contains(again, scene.FindAllWithTag("Missile"));
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        Assert.Equal((0, 0), (dart.hits, dart.Frames));
        Assert.Equal(["dart.awake", "dart.enabled"], notes);

        scene.Step(Frame);
        scene.Step(Frame);

        // It starts, runs once a frame like any other and meets the wall it was put in.
        Assert.Equal(["dart.awake", "dart.enabled", "dart.start"], notes);
        // Two steps give two frames but one hit, since entering the wall is reported once.
        Assert.Equal((1, 2), (dart.hits, dart.Frames));
        Assert.Same(again.GetComponent<Rigidbody>(), again.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_spare_waiting_to_be_given_out_again_lets_go_of_its_old_life()
    {
        // A spare that still named its fallen thrower kept it alive, and through the thrower's own references
        // every unit that fell after it: a long battle's heap grew without end.
        var scene = NewScene();
        var template = DartTemplate();
        var thrower = scene.Create("Thrower");
        var volley = new List<SceneObject>();
        for (var i = 0; i < Volley; i++)
        {
            // The thrower is set on the copy only; the template's stays null, and that is the
            // value a spare must return to.
            var dart = scene.InstantiateRecycled(template, new Vector3(500 + i, 0, 500), Quaternion.Identity);
            dart.GetComponent<Dart>()!.thrower = thrower;
            volley.Add(dart);
        }

        // Lets Frames rise above zero, so that finding 0 in the spares later means something.
        for (var i = 0; i < 3; i++)
        {
            scene.Step(Frame);
        }

        foreach (var dart in volley)
        {
            scene.Destroy(dart);
        }

        scene.Destroy(thrower);
        for (var i = 0; i < 5; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(Volley, scene.SpareCount);
        Assert.All(volley, spare =>
        {
            // Read past the removal: a removed object hands out no components to the game.
            var dart = spare.Components.OfType<Dart>().Single();
            Assert.Equal((null, 0, 0), (dart.thrower, dart.Frames, dart.hits));
            Assert.False(spare.IsAlive);
        });
    }

    [Fact]
    public void A_removal_timed_for_an_earlier_life_does_not_remove_the_new_one()
    {
        var scene = NewScene();
        var template = DartTemplate();
        var volley = Enumerable.Range(0, Volley).Select(i => scene.InstantiateRecycled(template, new Vector3(500 + i, 0, 500), Quaternion.Identity)).ToList();
        // Leaves a removal pending for one second, then the plain Destroy below ends the same life
        // early.
        volley.ForEach(d => scene.Destroy(d, 1f));
        scene.Step(Frame);
        volley.ForEach(d => scene.Destroy(d));
        for (var i = 0; i < 5; i++)
        {
            scene.Step(Frame);
        }

        var reused = Enumerable.Range(0, Volley).Select(_ => scene.InstantiateRecycled(template, Vector3.Zero, Quaternion.Identity)).ToList();
        // 90 frames are 1.5 s, well past the moment when the first life's timed removal would have
        // fallen due.
        for (var i = 0; i < 90; i++)
        {
            scene.Step(Frame);
        }

        // Equal sets prove that each reused dart had an old timer naming it; with fresh clones the
        // test would pass without checking anything.
        Assert.Equal(volley.ToHashSet(), reused.ToHashSet());
        Assert.All(reused, d => Assert.True(d.IsAlive));
        // A timer set in the new life must still work: 0.5 s is 30 frames, and the 31st leaves
        // room for rounding.
        scene.Destroy(reused[0], 0.5f);
        for (var i = 0; i < 31; i++)
        {
            scene.Step(Frame);
        }

        Assert.False(reused[0].IsAlive);
    }

    /// <summary>
    /// These strings are also the keys of the switch below; the last one has no arm of its own and
    /// gets the plain template.
    /// </summary>
    public static TheoryData<string> NotRecycled => new() { "a child", "a component that does not claim it", "a subclass that does not claim it", "removed before its first frame" };

    [Theory]
    [MemberData(nameof(NotRecycled))]
    public void Copies_that_cannot_be_given_out_again_are_cloned_each_time(string reason)
    {
        var scene = NewScene();
        var template = reason switch
        {
            "a child" => DartTemplate(extra: p => new SceneObject("Feather").SetParent(p)),
            "a component that does not claim it" => DartTemplate(extra: p => p.AddComponent(new Probe())),
            "a subclass that does not claim it" => DartTemplate(dart: new UnclaimedDart()),
            _ => DartTemplate(),
        };
        var volley = new List<SceneObject>();
        if (reason == "removed before its first frame")
        {
            // Thrown and taken back within one frame (a shot with no one left to aim at): still waiting for its start.
            scene.Create("Thrower").AddComponent(new Probe()).StartRoutine(ThrowAndTakeBack(scene, template, volley));
            // The routine throws on a later step, so a few steps cover both the throw and the
            // sweep after it.
            for (var i = 0; i < 6; i++)
            {
                scene.Step(Frame);
            }
        }
        else
        {
            volley = SpendVolley(scene, template);
        }

        var next = scene.InstantiateRecycled(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(0, scene.SpareCount);
        // With no spares to draw on, the new dart must be an object that the volley never held.
        Assert.DoesNotContain(next, volley);
        Assert.All(volley, d => Assert.False(d.IsAlive));
    }

    [Fact]
    public void Copies_share_their_templates_effect_steps_until_one_reaches_for_its_floating_text()
    {
        var prototype = new SceneObject("Spark");
        var player = prototype.AddComponent(new FeedbackPlayer());
        player.steps.Add(new FeedbackStep { kind = FeedbackStepKind.FloatingText, text = new FloatingText { text = "+1" } });
        var template = new Template("effects/spark", prototype);
        var scene = NewScene();

        var first = scene.Instantiate(template).GetComponent<FeedbackPlayer>()!;
        var second = scene.Instantiate(template).GetComponent<FeedbackPlayer>()!;
        Assert.Same(player.steps, first.steps);
        Assert.Same(player.steps, second.steps);

        // Reading FloatingText is what gives this copy its own steps, so the write reaches neither
        // the template nor the second copy.
        first.FloatingText!.text = "+2";
        Assert.NotSame(player.steps, first.steps);
        Assert.Same(player.steps, second.steps);
        Assert.Equal("+1", player.FloatingText!.text);
    }

    /// <summary>
    /// Fills the caller's list, which the test reads once the steps are done.
    /// </summary>
    private static System.Collections.IEnumerator ThrowAndTakeBack(Scene scene, Template template, List<SceneObject> volley)
    {
        // Without this yield the throw would run inside StartRoutine, before any step had begun.
        yield return null;
        for (var i = 0; i < Volley; i++)
        {
            var dart = scene.InstantiateRecycled(template, new Vector3(500 + i, 0, 500), Quaternion.Identity);
            scene.Destroy(dart);
            volley.Add(dart);
        }
    }
}
