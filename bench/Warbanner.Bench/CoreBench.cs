/*
 * Puts five separate loads on the engine core and prints a line of figures for each. Run takes
 * them in a fixed order, and each builds its own scene or mixer, so the objects of one load are
 * not part of the next one's world. The two per-frame loads share SteadyFrames, and all five end
 * in Line, which formats the figures. Byte figures come from the calling thread's counter, so an
 * allocation made on another thread would not show in them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;

namespace Warbanner.Bench;

/// <summary>Per-operation costs of the engine core: tag searches, instantiate and destroy, routine resumes, the sound mix.</summary>
public static class CoreBench
{
    public static void Run(TextWriter output)
    {
        TagSearch(output);
        InstantiateDestroy(output);
        Routines(output);
        FrameSteps(output);
        Mix(output);
    }

    /// <summary>The mixer at its voice limit: a music loop and 39 panned, pitched effects, for one second of sound.</summary>
    private static void Mix(TextWriter output)
    {
        var samples = new float[SoundSynth.SampleRate * 4];
        for (var n = 0; n < samples.Length; n++)
        {
            samples[n] = 0.3f * MathF.Sin(n * 0.05f);
        }

        var clip = new AudioClip("sounds/bench", samples, SoundSynth.SampleRate, loop: true);
        var mixer = new SoftwareMixer();
        mixer.StartVoice(clip, 0.5f, 1f, true, true);
        // The index spreads the voices out: pitch runs from 0.953 to 1.067, and the place from -1
        // to 1 in steps of 0.25. Voice 10, for example, gets 10 % 9 = 1, so -0.75, and 10 % 5 = 0,
        // so 0.5.
        for (var i = 1; i < 40; i++)
        {
            var voice = mixer.StartVoice(clip, 0.3f, 0.95f + (i * 0.003f), true, false);
            mixer.SetVoicePlace(voice, (i % 9 / 4f) - 1f, 0.5f + (i % 5 * 0.1f));
        }

        var block = new float[1024 * SoftwareMixer.Channels];
        // One block is mixed before the readings start, which keeps first-call costs out of them.
        mixer.Mix(block);
        const int blocks = SoundSynth.SampleRate / 1024;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = CostClock.Now();
        for (var i = 0; i < blocks; i++)
        {
            mixer.Mix(block);
        }

        var microseconds = CostClock.MicrosecondsSince(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The division into blocks drops a remainder, so the time is scaled back up to a full
        // second: at a rate of 48,000 it would be 46 blocks, or 47,104 frames, and a factor of
        // about 1.019. The bytes are the unscaled total of the measured blocks.
        Line(output, "core.mix_40_voices", ("us_per_second_of_sound", microseconds * SoundSynth.SampleRate / (blocks * 1024.0)), ("bytes", bytes));
    }

    private static void TagSearch(TextWriter output)
    {
        var scene = new Scene(1);
        for (var i = 0; i < 20_000; i++)
        {
            scene.Create("filler " + i).Tag = i % 2 == 0 ? "Untagged" : "Tree";
        }

        for (var i = 0; i < 100; i++)
        {
            scene.Create("castle " + i).Tag = "Enemy Castle";
        }

        var results = new List<SceneObject>();
        const int rounds = 100_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = CostClock.Now();
        for (var i = 0; i < rounds; i++)
        {
            // Clear keeps the list's capacity, so growing it is paid for in the early rounds and
            // spread over all 100,000: 2,000 bytes would print as 0.02 per search.
            results.Clear();
            scene.FindAllWithTag("Enemy Castle", results);
        }

        var microseconds = CostClock.MicrosecondsSince(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Line(output, "core.find_all_with_tag_100_of_20100", ("ns_per_search", microseconds * 1000.0 / rounds), ("bytes_per_search", (double)bytes / rounds));
    }

    private static void InstantiateDestroy(TextWriter output)
    {
        var scene = new Scene(1);
        var prototype = new SceneObject("Arrow") { Tag = "Projectile" };
        prototype.AddComponent(new BenchBehaviour());
        new SceneObject("Tip").SetParent(prototype);
        var template = new Template("arrow", prototype);
        const int count = 10_000;
        var started = CostClock.Now();
        for (var i = 0; i < count; i++)
        {
            scene.Destroy(scene.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        }

        // This step lies inside the timing, so removal work that the scene leaves for the frame is
        // charged to the objects, and ObjectCount is read only after it.
        scene.Step(1f / 60f);
        var microseconds = CostClock.MicrosecondsSince(started);
        Line(output, "core.instantiate_destroy_10000", ("us_per_object", microseconds / count), ("objects_left", scene.ObjectCount));
    }

    private static void Routines(TextWriter output)
    {
        var scene = new Scene(1);
        var owner = scene.Create("Owner").AddComponent(new BenchBehaviour());
        // All the routines hang on one owner and none ever ends, so every measured frame has the
        // same 10,000 to deal with.
        for (var i = 0; i < 10_000; i++)
        {
            owner.StartRoutine(EveryFrame());
        }

        SteadyFrames(output, scene, "core.routine_resume_10000", 200);
    }

    private static void FrameSteps(TextWriter output)
    {
        var scene = new Scene(1);
        for (var i = 0; i < 10_000; i++)
        {
            scene.Create("unit " + i).AddComponent(new BenchBehaviour());
        }

        SteadyFrames(output, scene, "core.frame_10000_behaviours", 300);
    }

    /// <summary>Warms a world up, then prints its cost and allocation per frame over a run of frames.</summary>
    private static void SteadyFrames(TextWriter output, Scene scene, string name, int frames)
    {
        for (var i = 0; i < 10; i++)
        {
            scene.Step(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = CostClock.Now();
        for (var i = 0; i < frames; i++)
        {
            scene.Step(1f / 60f);
        }

        var microseconds = CostClock.MicrosecondsSince(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Line(output, name, ("us_per_frame", microseconds / frames), ("bytes_per_frame", (double)bytes / frames));
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Figures are rounded to at most three decimals without trailing zeros, so 12.5 stays 12.5 and
    /// 0.0004 prints as 0. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    internal static void Line(TextWriter output, string name, params (string Key, double Value)[] figures)
    {
        var parts = figures.Select(f => $"{f.Key}={f.Value.ToString("0.###", CultureInfo.InvariantCulture)}");
        output.WriteLine($"{name} {string.Join(' ', parts)}");
    }

    /// <summary>
    /// Both callbacks do next to nothing, so the figures show the cost of calling them rather than
    /// of their work.
    /// </summary>
    private sealed class BenchBehaviour : Behaviour
    {
        public float value;

        protected internal override void OnFrame() => value += Time.Delta;

        protected internal override void OnPhysicsStep() => value -= Time.Delta;
    }
}
