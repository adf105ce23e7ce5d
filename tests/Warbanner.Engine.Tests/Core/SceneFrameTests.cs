/*
 * Checks how a Scene runs a frame and manages its objects: hook order, tag and name searches,
 * cloning, routines, timers, scene changes, transforms and clean-up. Most tests build a fresh
 * scene, attach Probe behaviours that write to a journal, advance time by calling Step, then
 * compare the journal or the scene's counts. Nothing moves between steps except what a call does
 * at once, such as OnAwake or a routine's first stretch, so the number and length of the steps
 * decide each outcome. Small iterators and the CountDown body at hand serve as routines.
 */
using System.Collections;
using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Engine.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other; two tests here compare
/// counts of allocated bytes.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class SceneFrameTests
{
    private const float Frame = 1f / 60f;

    private static Scene NewScene() => new(seed: 7) { RethrowBehaviourExceptions = true };

    [Fact]
    public void A_creators_field_writes_after_instantiate_are_seen_by_OnStart_and_start_waits_for_the_next_frame()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var prototype = new SceneObject("Unit");
        prototype.AddComponent(new Probe { label = "unit" });
        var template = new Template("units/test", prototype);

        var clone = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var probe = clone.GetComponent<Probe>()!;
        probe.journal = journal;
        // Written after Instantiate returned but before the first Step, which is the window a
        // creator has before OnStart reads the fields.
        probe.value = 42;

        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Empty(journal); // awake ran before the journal was set; start not yet
        scene.Step(Frame);
        Assert.Equal(42, probe.valueSeenAtStart);
        Assert.Equal(new[] { "unit.start", "unit.frame" }, journal);
        Assert.Equal(-1, prototype.GetComponent<Probe>()!.valueSeenAtStart); // the template never wakes
    }

    [Fact]
    public void One_frame_runs_starts_then_physics_then_frame_steps_then_routines_then_removals()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var host = scene.Create("Host");
        var probe = host.AddComponent(new Probe { label = "a", journal = journal });
        var second = scene.Create("Second").AddComponent(new Probe { label = "b", journal = journal });
        probe.StartRoutine(Journal(journal));
        // The delay is shorter than the step below, so the removal falls due within that step and
        // shows its place at the end.
        scene.Destroy(second.Owner, 0.0001f);
        // Removes the two awake entries, which were written as soon as the probes were added.
        journal.Clear();

        // Long enough to bring a physics step; the single 1/60 s step in the test above records
        // none.
        scene.Step(0.02f);

        Assert.Equal(
            new[] { "a.start", "b.start", "a.physics", "b.physics", "a.frame", "b.frame", "routine", "b.destroyed" },
            journal);
        Assert.False(second.Owner.IsAlive);
    }

    /// <summary>
    /// Writes nothing before its first yield, so the entry marks the point in the frame where
    /// routines resume.
    /// </summary>
    private static IEnumerator Journal(List<string> journal)
    {
        yield return null;
        journal.Add("routine");
    }

    [Fact]
    public void Tag_searches_keep_creation_order_across_retags_and_destroys_within_a_frame()
    {
        var scene = NewScene();
        var a = scene.Create("a");
        var b = scene.Create("b");
        var c = scene.Create("c");
        a.Tag = "Enemy";
        c.Tag = "Enemy";
        b.Tag = "Enemy"; // tagged last, but created before c

        Assert.Equal(new[] { "a", "b", "c" }, scene.FindAllWithTag("Enemy").Select(o => o.Name));

        a.Tag = "Untagged";
        Assert.Equal(new[] { "b", "c" }, scene.FindAllWithTag("Enemy").Select(o => o.Name));
        // No Step follows, so the next search must already pass over b although the frame has not
        // ended.
        scene.Destroy(b);
        Assert.Equal("c", scene.FindWithTag("Enemy")!.Name);
        a.Tag = "Enemy";
        Assert.Equal(new[] { "a", "c" }, scene.FindAllWithTag("Enemy").Select(o => o.Name));
        c.SetActive(false);
        Assert.Equal(new[] { "a" }, scene.FindAllWithTag("Enemy").Select(o => o.Name));
        // The view still counts the inactive c, which FindAllWithTag leaves out: a and c make 2.
        Assert.Equal(2, scene.TaggedView("Enemy").Count);
    }

    [Fact]
    public void A_destroyed_object_reads_as_empty_to_its_holders_at_once()
    {
        var scene = NewScene();
        var target = scene.Create("Target");
        target.Tag = "Enemy";
        var holder = scene.Create("Holder").AddComponent(new Probe { buddy = target });
        scene.Step(Frame);

        scene.Destroy(target);

        // The field still holds its reference; Exists is what reports the object as gone.
        Assert.False(SceneObject.Exists(holder.buddy));
        Assert.Null(scene.FindWithTag("Enemy"));
        Assert.Null(scene.Find("Target"));
        scene.Step(Frame);
        // Only the holder is left once a step has completed the removal.
        Assert.Equal(1, scene.ObjectCount);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        var scene = NewScene();
        var outside = scene.Create("Castle");
        var prototype = new SceneObject("Archer");
        var spawner = new SceneObject("Arrow Spawner");
        spawner.SetParent(prototype);
        var probe = prototype.AddComponent(new Probe());
        var childProbe = spawner.AddComponent(new Probe());
        probe.buddy = spawner;
        probe.buddyProbe = childProbe;
        probe.friends.Add(spawner);
        // Belongs to the scene and not to the prototype's tree, so the clone must keep pointing at
        // this very object.
        probe.friends.Add(outside);

        var clone = scene.Instantiate(new Template("archer", prototype));
        var cloneProbe = clone.GetComponent<Probe>()!;

        var cloneSpawner = clone.FindChild("Arrow Spawner");
        Assert.NotNull(cloneSpawner);
        Assert.Same(cloneSpawner, cloneProbe.buddy);
        Assert.Same(cloneSpawner!.GetComponent<Probe>(), cloneProbe.buddyProbe);
        // References inside lists are remapped too, just like those held directly in fields.
        Assert.Same(cloneSpawner, cloneProbe.friends[0]);
        Assert.Same(outside, cloneProbe.friends[1]);
        // The clone needs a list of its own, or remapping its entries would rewrite the
        // prototype's.
        Assert.NotSame(probe.friends, cloneProbe.friends);
    }

    [Fact]
    public void Instantiate_copies_numbers_vectors_and_inherited_fields_without_boxing_them()
    {
        var scene = NewScene();
        var prototype = new SceneObject("Gauge");
        prototype.AddComponent(new Gauge { value = 7, reading = 2.5f, where = new System.Numerics.Vector3(1, 2, 3), mode = Gauge.Mode.High, label = "g" });
        var template = new Template("gauge", prototype);
        var bare = new Template("bare", new SceneObject("Gauge"));
        // Runs each template 100 times before measuring, so that one-time costs do not land in the
        // figures.
        for (var i = 0; i < 200; i++)
        {
            scene.Instantiate(i % 2 == 0 ? template : bare);
        }

        // Returns the average bytes per clone over 20 calls. The bare template goes through the
        // same steps without a Gauge, so subtracting its cost leaves what the component adds.
        long Cost(Template t)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                scene.Instantiate(t);
            }

            return (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        }

        var withGauge = Cost(template);
        var withoutGauge = Cost(bare);
        var copy = scene.FindObjectOfType<Gauge>()!;
        Assert.Equal((7, 2.5f, new System.Numerics.Vector3(1, 2, 3), Gauge.Mode.High, "g"), (copy.value, copy.reading, copy.where, copy.mode, copy.label));

        // The component itself and its slot in the list are all the gauge may add: a boxed copy per field would be more.
        Assert.InRange(withGauge - withoutGauge, 1, 160);
    }

    /// <summary>
    /// Scaled time must reach 1 s. At speed 1, 60 frames get there and 58 stop at about 0.97 s; at
    /// 1.5, 41 frames make 1.025 s and 38 only 0.95 s; at 0 no number of frames is enough. The 1.5
    /// cases avoid 40 frames, which would land exactly on the limit.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, true)]
    [InlineData(1f, 58, false)]
    [InlineData(1.5f, 41, true)]
    [InlineData(1.5f, 38, false)]
    [InlineData(0f, 600, false)]
    public void Routine_waits_follow_the_game_speed_factor(float speed, int frames, bool expectDone)
    {
        var scene = NewScene();
        var probe = scene.Create("Waiter").AddComponent(new Probe());
        var done = false;
        scene.Time.Scale = speed;
        probe.StartRoutine(WaitThenMark(() => done = true));

        for (var i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(expectDone, done);
    }

    private static IEnumerator WaitThenMark(Action mark)
    {
        yield return Wait.Seconds(1f);
        mark();
    }

    [Fact]
    public void Nested_routines_run_in_order_and_stop_with_their_object()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var probe = scene.Create("Outer").AddComponent(new Probe());
        probe.StartRoutine(Outer(journal));
        // 40 steps of 0.05 s are 2 s, well beyond the inner wait of 0.5 s.
        for (var i = 0; i < 40; i++)
        {
            scene.Step(0.05f);
        }

        Assert.Equal(new[] { "outer.begin", "inner.begin", "inner.end", "outer.end" }, journal);

        journal.Clear();
        // StartRoutine runs the body at once up to its first wait, so both begin entries are
        // written before the owner is destroyed; the end entries must then never come.
        probe.StartRoutine(Outer(journal));
        scene.Destroy(probe.Owner);
        for (var i = 0; i < 40; i++)
        {
            scene.Step(0.05f);
        }

        Assert.Equal(new[] { "outer.begin", "inner.begin" }, journal);
    }

    /// <summary>
    /// Finished routines lend their bookkeeping to the next start, whoever starts it: once a world has run as many at
    /// once (or reserved room for them), starting more allocates nothing beyond their bodies, even at a new peak.
    /// </summary>
    [Fact]
    public void Routines_reuse_their_bookkeeping_and_reserved_ones_start_without_allocating_at_a_new_peak()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var probe = scene.Create("Runner").AddComponent(new Probe());
        probe.StartRoutine(Outer(journal));
        scene.Step(0.05f);
        // Ends a routine through its owner while another is still running, so both ways of giving
        // back bookkeeping happen before the measurement.
        var doomed = scene.Create("Doomed").AddComponent(new Probe());
        doomed.StartRoutine(Outer(journal));
        scene.Destroy(doomed.Owner);
        for (var i = 0; i < 40; i++)
        {
            scene.Step(0.05f);
        }

        // The second pair of begins belongs to the doomed routine, which has no ends.
        Assert.Equal(new[] { "outer.begin", "inner.begin", "outer.begin", "inner.begin", "inner.end", "outer.end" }, journal);
        Assert.Equal(0, scene.Routines.ActiveCount);

        var body = new CountDown(3);
        // A warm-up run: the start takes Left from 3 to 2, two steps bring it to 0 and the third
        // ends the run, so its bookkeeping is free again before the count begins.
        probe.StartRoutine(body.Restart());
        scene.Step(0.05f);
        scene.Step(0.05f);
        scene.Step(0.05f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Restart returns the same object, so the body adds no allocation of its own to the
        // figure.
        probe.StartRoutine(body.Restart());
        for (var i = 0; i < 4; i++)
        {
            scene.Step(0.05f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, body.Left);

        // Fifty at once, more than ever ran here, after reserving room for them.
        var others = Enumerable.Range(0, 50).Select(i => scene.Create("Other " + i).AddComponent(new Probe())).ToList();
        // Bodies and owners are created before the byte count is read, which leaves only the
        // starts inside the measurement.
        var bodies = others.Select(_ => new CountDown(2)).ToList();
        scene.Routines.Reserve(others.Count);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < others.Count; i++)
        {
            others[i].StartRoutine(bodies[i].Restart());
        }

        // Checked before any step, so this covers the fifty starts alone.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        for (var i = 0; i < 4; i++)
        {
            scene.Step(0.05f);
        }

        Assert.All(bodies, b => Assert.Equal(0, b.Left));
        Assert.Equal(0, scene.Routines.ActiveCount);
    }

    /// <summary>
    /// A handle names one run: it stops that run, says when it is over (finished, stopped, gone with its owner), can
    /// be waited for, and once the bookkeeping was reused for another routine it neither stops nor waits for that one.
    /// </summary>
    [Theory]
    [InlineData("stopped")]
    [InlineData("finished")]
    [InlineData("owner gone")]
    public void A_routine_handle_names_one_run_only(string ending)
    {
        var scene = NewScene();
        var probe = scene.Create("Runner").AddComponent(new Probe());
        // 100 is far more than the steps taken here, so in the other two cases the run cannot
        // finish by itself and hide a failed stop.
        var body = new CountDown(ending == "finished" ? 2 : 100);
        var handle = probe.StartRoutine(body.Restart());
        var waited = false;
        var waiter = scene.Create("Waiter").AddComponent(new Probe());
        waiter.StartRoutine(WaitFor(handle, () => waited = true));
        scene.Step(0.05f);
        // In the "finished" case Left is already 0 here: the start and this step used both counts.
        // The run is over only when the next MoveNext returns false.
        Assert.False(handle.IsDone);
        Assert.False(waited);

        EndRun(scene, probe, handle, ending);

        Assert.True(handle.IsDone);
        Assert.True(waited);
        // Remembers how far the old body got, to show below that it does not move again.
        var left = body.Left;

        // The bookkeeping goes to the next routine; the old handle leaves it alone.
        var next = new CountDown(3);
        var nextHandle = waiter.StartRoutine(next.Restart());
        // A stale handle: the run it names is over, so this must have no effect on the new one.
        handle.Stop();
        scene.Step(0.05f);
        scene.Step(0.05f);
        Assert.False(nextHandle.IsDone);
        Assert.True(handle.IsDone);
        // The start and two steps count 3 down to 0, which shows that the stale Stop did not halt
        // the new routine; it still needs one more step to be done.
        Assert.Equal(0, next.Left);
        Assert.Equal(left, body.Left);
        // A handle that never named a run counts as done, so waiting on it cannot block.
        Assert.True(default(RoutineHandle).IsDone);
    }

    // Ends a routine's run the way the case names ("finished" runs out by itself), then lets the world settle.
    private static void EndRun(Scene scene, Probe probe, RoutineHandle handle, string ending)
    {
        switch (ending)
        {
            case "stopped":
                probe.StopRoutine(handle);
                break;
            case "owner gone":
                scene.Destroy(probe.Owner);
                break;
        }

        // More steps than a CountDown(2) still needs after its first one, with room for a waiter
        // to resume as well.
        for (var i = 0; i < 4; i++)
        {
            scene.Step(0.05f);
        }
    }

    /// <summary>
    /// A routine's bookkeeping waits among the spares for as long as the world runs: once its run is over (finished,
    /// stopped, or gone with its owner) it must not name the owner or its body any more, or every fallen unit of an
    /// hours-long battle stays in memory with all it pointed at.
    /// </summary>
    [Theory]
    [InlineData("finished")]
    [InlineData("stopped")]
    [InlineData("owner gone")]
    public void A_finished_routine_keeps_nothing_of_its_owner(string ending)
    {
        var scene = NewScene();
        var probe = scene.Create("Fallen").AddComponent(new Probe());
        var handle = probe.StartRoutine(new CountDown(ending == "finished" ? 2 : 100).Restart());
        scene.Step(0.05f);
        EndRun(scene, probe, handle, ending);

        Assert.True(handle.IsDone);
        // This world ran just one routine, so exactly one piece of bookkeeping must have come
        // back.
        Assert.Equal(1, scene.Routines.SpareCount);
        Assert.Equal(0, scene.Routines.SparesHoldingAnOwner);
    }

    /// <summary>
    /// Yielding a handle suspends this routine until the run it names is over, however it ended.
    /// </summary>
    private static IEnumerator WaitFor(RoutineHandle other, Action mark)
    {
        yield return other;
        mark();
    }

    // A reusable routine body: counts down one a frame.
    private sealed class CountDown(int from) : IEnumerator
    {
        /// <summary>
        /// Zero until Restart is called, so a body started without it would end on its first
        /// MoveNext.
        /// </summary>
        public int Left { get; private set; }

        /// <summary>
        /// Yielding null asks for no wait beyond the next step.
        /// </summary>
        public object? Current => null;

        /// <summary>
        /// Rewinds and returns this same instance, so repeated runs need no new enumerator. One
        /// instance can therefore serve only one run at a time.
        /// </summary>
        public IEnumerator Restart()
        {
            Left = from;
            return this;
        }

        /// <summary>
        /// Reaching 0 still returns true; the end is reported one call later. From 2, the calls
        /// give true, true, false.
        /// </summary>
        public bool MoveNext()
        {
            if (Left == 0)
            {
                return false;
            }

            Left--;
            return true;
        }

        public void Reset() => Restart();
    }

    private static IEnumerator Outer(List<string> journal)
    {
        journal.Add("outer.begin");
        // The scene runs the yielded enumerator to its end before it resumes this one, which puts
        // "outer.end" last.
        yield return Inner(journal);
        journal.Add("outer.end");
    }

    private static IEnumerator Inner(List<string> journal)
    {
        journal.Add("inner.begin");
        yield return Wait.Seconds(0.5f);
        journal.Add("inner.end");
    }

    [Fact]
    public void Delayed_calls_and_timed_destroys_use_game_time_and_die_with_their_owner()
    {
        var scene = NewScene();
        var probe = scene.Create("Caller").AddComponent(new Probe());
        var calls = 0;
        probe.CallLater(() => calls++, 0.5f);
        var doomed = scene.Create("Doomed");
        scene.Destroy(doomed, 1f);

        // 29 frames are about 0.48 s, just short of the 0.5 s call.
        for (var i = 0; i < 29; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(0, calls);
        // Two more frames pass 0.5 s even with rounding, while the 1 s removal is still far off.
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.Equal(1, calls);
        Assert.True(doomed.IsAlive);
        // Makes 62 frames in all, about 1.03 s, so the timed removal has come due.
        for (var i = 0; i < 31; i++)
        {
            scene.Step(Frame);
        }

        Assert.False(doomed.IsAlive);

        // Its owner is destroyed before the 0.1 s pass; the 20 frames below run well beyond that,
        // and the count must stay at 1.
        probe.CallLater(() => calls++, 0.1f);
        scene.Destroy(probe.Owner);
        for (var i = 0; i < 20; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Unknown_scene_names_are_a_log_error_and_the_current_scene_stays()
    {
        var catalog = new SceneCatalog();
        // The catalog holds a factory, so each load of "Field" builds a new Ground.
        catalog.Add("Field", () => new[] { new SceneObject("Ground") });
        var scene = new Scene(1, catalog);
        scene.LoadSceneNow("Field");
        var survivor = scene.Create("Army Holder");
        scene.KeepOnSceneChange(survivor);

        // Looked up like any other name: it is not in the catalog, so the load is refused.
        Assert.False(scene.LoadScene("../../etc/passwd"));
        Assert.False(scene.LoadScene("No Such Mission"));
        scene.Step(Frame);

        Assert.Equal("Field", scene.Name);
        // One error for each refused name.
        Assert.Equal(2, scene.Log.ErrorCount);
        Assert.NotNull(scene.Find("Ground"));

        var ground = scene.Find("Ground");
        // Returns true at once, but the change happens in the next Step. Loading the current scene
        // again replaces its objects, except those marked with KeepOnSceneChange.
        Assert.True(scene.LoadScene("Field"));
        scene.Step(Frame);
        Assert.False(ground!.IsAlive);
        Assert.NotNull(scene.Find("Ground"));
        Assert.True(survivor.IsAlive);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_leaves_the_current_one_whole_and_says_why()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Field", () => new[] { new SceneObject("Ground") });
        // The name is known but building fails, so the error can only appear when the scene is
        // actually loaded.
        catalog.Add("Broken", () => throw new InvalidOperationException("scenes/Broken.yaml:4: unknown component 'Spiner'"));
        var scene = new Scene(1, catalog);
        var store = new Warbanner.Engine.Services.InMemoryPreferenceStore();
        scene.Services.Set<Warbanner.Engine.Services.IPreferenceStore>(store);
        scene.LoadSceneNow("Field");
        var ground = scene.Find("Ground");
        var failures = new List<string>();
        scene.SceneLoadFailed += (name, reason) => failures.Add($"{name}|{reason}");
        // Leaves an unflushed change in the store, for the check after the failed load.
        store.SetInt("gems", 12);

        // True means only that the name was found; the failure comes in the Step below, through
        // the event and the log.
        Assert.True(scene.LoadScene("Broken"));
        scene.Step(Frame);

        Assert.Equal("Field", scene.Name);
        Assert.True(ground!.IsAlive);
        Assert.Contains("scenes/Broken.yaml:4", Assert.Single(failures), StringComparison.Ordinal);
        Assert.Equal(1, scene.Log.ErrorCount);
        // Leaving a scene flushes what it changed, even when the next one does not come.
        Assert.False(store.HasUnflushedChanges);

        // The immediate form reports the same failure to its caller as an exception that carries
        // the cause in its message.
        var e = Assert.Throws<SceneLoadException>(() => scene.LoadSceneNow("Broken"));
        Assert.Contains("Spiner", e.Message, StringComparison.Ordinal);
        Assert.True(ground.IsAlive);
    }

    [Fact]
    public void Find_by_path_child_lookup_and_find_by_type()
    {
        var scene = NewScene();
        var hud = scene.Create("Canvas");
        var panel = scene.Create("Money Upgrade", hud);
        var button = scene.Create("Money Upgrade Button", panel);
        button.AddComponent(new Probe { label = "button" });

        Assert.Same(button, scene.Find("Canvas/Money Upgrade/Money Upgrade Button"));
        Assert.Same(button, hud.FindChild("Money Upgrade/Money Upgrade Button"));
        Assert.Same(button, hud.FindDescendant("Money Upgrade Button"));
        Assert.Null(hud.FindChild("Money Upgrade Button")); // not a direct child
        Assert.Equal("button", scene.FindObjectOfType<Probe>()!.label);
        // Only the panel is switched off, yet the button beneath it also drops out of the
        // searches.
        panel.SetActive(false);
        Assert.Null(scene.FindObjectOfType<Probe>());
        Assert.Null(scene.Find("Money Upgrade Button"));
        Assert.NotNull(scene.Find("Money Upgrade Button", includeInactive: true));
    }

    [Fact]
    public void Children_follow_their_parents_transform()
    {
        var scene = NewScene();
        var parent = scene.Create("Parent");
        var child = scene.Create("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var p = child.Transform.Position;
        // The local (0, 0, 2) doubles to (0, 0, 4), the quarter turn about Y takes it to (4, 0,
        // 0), and the parent's position adds 10.
        Assert.Equal(14f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);

        // Detaching keeps the place in the world, so the parent's scale of 2 moves into the
        // child's own local scale.
        child.SetParent(null);
        Assert.Equal(14f, child.Transform.Position.X, 3);
        Assert.Equal(2f, child.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Rotate_towards_turns_at_most_the_given_angle_and_look_at_faces_the_target()
    {
        var scene = NewScene();
        var unit = scene.Create("Unit");
        unit.Transform.LookAt(new Vector3(5, 0, 0));
        Assert.Equal(1f, unit.Transform.Forward.X, 3);

        var goal = MathUtil.LookRotation(new Vector3(-1, 0, 0));
        unit.Transform.RotateTowards(goal, 30f);
        // The goal is directly behind, 180 degrees away, so a turn limited to 30 leaves 150.
        Assert.Equal(150f, MathUtil.Angle(unit.Transform.Rotation, goal), 1);
    }

    [Fact]
    public void Behaviours_destroyed_a_few_a_frame_never_step_again_and_the_living_keep_their_order()
    {
        var scene = NewScene();
        var journal = new List<string>();
        var probes = new List<Probe>();
        for (var i = 0; i < 600; i++)
        {
            var obj = scene.Create("Unit " + i);
            probes.Add(obj.AddComponent(new Probe { journal = journal, label = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        }

        scene.Step(Frame);
        var rng = new GameRandom(7);
        // Kept in creation order, since Remove closes the gap without reordering; that makes it
        // the expected order of steps.
        var living = new List<int>(Enumerable.Range(0, 600));
        for (var frame = 0; frame < 120; frame++)
        {
            // A few deaths a frame (whole objects, or the behaviour alone), the way arrows and units fall in battle.
            for (var k = 0; k < 4 && living.Count > 0; k++)
            {
                var victim = living[rng.Range(0, living.Count)];
                living.Remove(victim);
                // Even numbers lose the whole object and odd ones only the behaviour, so both ways
                // of removal mix in one frame.
                if (victim % 2 == 0)
                {
                    scene.Destroy(probes[victim].Owner);
                }
                else
                {
                    scene.Destroy(probes[victim]);
                }
            }

            journal.Clear();
            scene.Step(Frame);
            var stepped = journal.Where(e => e.EndsWith(".frame", StringComparison.Ordinal)).ToList();
            // Compared after each of the 120 frames. 480 of the 600 die on the way, so a sweep
            // that skips, repeats or reorders a survivor would show up in the frame where it
            // happens.
            Assert.Equal(living.Select(i => i + ".frame"), stepped);
        }
    }

    [Fact]
    public void Instantiating_and_destroying_ten_thousand_objects_leaves_nothing_behind()
    {
        var scene = NewScene();
        var prototype = new SceneObject("Arrow") { Tag = "Projectile" };
        prototype.AddComponent(new Probe());
        // A child makes each copy two objects, so the zero counts below also prove that children
        // go with their parent.
        new SceneObject("Tip").SetParent(prototype);
        var template = new Template("arrow", prototype);
        for (var round = 0; round < 10; round++)
        {
            for (var i = 0; i < 1000; i++)
            {
                // 0.01 s is shorter than a frame, so each round's 1000 copies fall due before the
                // next round begins.
                scene.Destroy(scene.Instantiate(template, Vector3.Zero, Quaternion.Identity), 0.01f);
            }

            scene.Step(Frame);
            scene.Step(Frame);
        }

        Assert.Equal(0, scene.ObjectCount);
        Assert.Empty(scene.TaggedView("Projectile"));
        Assert.Empty(scene.AllObjects);
        Assert.Equal(0, scene.Routines.ActiveCount);
    }

    [Fact]
    public void A_template_instantiated_under_a_parent_keeps_its_local_layout()
    {
        var scene = NewScene();
        var bar = scene.Create("Character buttons");
        bar.Transform.Position = new Vector3(100, 50, 0);
        var prototype = new SceneObject("Button");
        prototype.Transform.LocalPosition = new Vector3(10, 0, 0);

        var button = scene.Instantiate(new Template("button", prototype), bar);

        Assert.Same(bar, button.Parent);
        Assert.Equal(new Vector3(10, 0, 0), button.Transform.LocalPosition);
        // The bar's (100, 50, 0) plus the button's untouched local (10, 0, 0).
        Assert.Equal(new Vector3(110, 50, 0), button.Transform.Position);
    }
}

/// <summary>A component with a field of every value kind, some inherited, for the cloning test.</summary>
public class GaugeBase : Component
{
    public int value;
    public float reading;
}

public sealed class Gauge : GaugeBase
{
    /// <summary>
    /// High has the value 1, so a clone that skipped the enum field would read Low and fail the
    /// comparison.
    /// </summary>
    public enum Mode
    {
        Low,
        High,
    }

    public System.Numerics.Vector3 where;
    public Mode mode;
    public string label = "";
}
