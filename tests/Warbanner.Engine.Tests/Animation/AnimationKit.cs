/*
 * Loads or parses an animator controller, puts it on a single unit with an EventRecorder, and
 * steps the scene in fixed frames, so the tests control exactly how much time passes.
 */
using Warbanner.Engine.Animation;

namespace Warbanner.Engine.Tests.Animation;

/// <summary>Builds small worlds with one animated object for the animation tests.</summary>
internal static class AnimationKit
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Reads from the test's output folder, so the controller file must be copied there by the
    /// build.
    /// </summary>
    public static AnimatorController Shipped(string name) =>
        AnimatorControllerParser.Parse($"content/animators/{name}.yaml", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "animators", name + ".yaml")));

    public static AnimatorController FromText(string yaml) => AnimatorControllerParser.Parse("animators/test.yaml", yaml);

    public static (Scene Scene, Animator Animator, EventRecorder Recorder) World(AnimatorController controller, float timeScale = 1f)
    {
        // An exception in a behaviour fails the test instead of only being logged.
        var scene = new Scene { RethrowBehaviourExceptions = true };
        scene.Time.Scale = timeScale;
        var unit = scene.Create("Unit");
        var animator = unit.AddComponent<Animator>();
        animator.controller = controller;
        var recorder = unit.AddComponent<EventRecorder>();
        return (scene, animator, recorder);
    }

    public static void Run(Scene scene, float seconds, float frame = Frame)
    {
        // Rounded, since a float quotient just under a whole number would otherwise lose a frame.
        // Seconds are before time scaling.
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            scene.Step(frame);
        }
    }
}
