/*
 * Builds the scenes, feedback players and single steps that the effects tests share, and moves
 * scenes on at a fixed 60 frames per second. A test makes a scene, adds players from listed steps
 * or from an asset, plays them and calls Run.
 */
using System.Numerics;
using Warbanner.Engine.Effects;

namespace Warbanner.Engine.Tests.Effects;

/// <summary>Small worlds with feedback players for the effects tests.</summary>
internal static class EffectsKit
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Reads the file from the test's output folder, so it must be copied there. The path handed to
    /// the parser is relative, and the asset's name comes from it:
    /// "content/feedbacks/hit-sparks.yaml" gives "feedbacks/hit-sparks".
    /// </summary>
    public static FeedbackAsset Shipped(string name) =>
        FeedbackAssetParser.Parse($"content/feedbacks/{name}.yaml", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "feedbacks", name + ".yaml")));

    public static Scene NewScene(float timeScale = 1f)
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        scene.Time.Scale = timeScale;
        return scene;
    }

    public static FeedbackPlayer Player(Scene scene, string name, params FeedbackStep[] steps)
    {
        var obj = scene.Create(name);
        var player = obj.AddComponent<FeedbackPlayer>();
        player.steps.AddRange(steps);
        return player;
    }

    /// <summary>
    /// Leaves the player's own steps empty, since listed steps would take the place of the asset.
    /// </summary>
    public static FeedbackPlayer Player(Scene scene, string name, FeedbackAsset asset)
    {
        var player = scene.Create(name).AddComponent<FeedbackPlayer>();
        player.feedback = asset;
        return player;
    }

    public static FeedbackStep Burst(float delay, int count = 5, float lifetime = 1f) => new()
    {
        kind = FeedbackStepKind.Particles,
        delay = delay,
        particles = new ParticleEmitter { count = count, lifetime = lifetime },
    };

    public static FeedbackStep Flash(float delay, float duration = 0.2f) => new()
    {
        kind = FeedbackStepKind.Flash,
        delay = delay,
        flashColor = new Vector4(1f, 0f, 0f, 1f),
        flashDuration = duration,
    };

    public static FeedbackStep Text(float delay, string text = "+1") => new()
    {
        kind = FeedbackStepKind.FloatingText,
        delay = delay,
        text = new FloatingText { text = text, lifetime = 1f },
    };

    public static FeedbackStep Sound(float delay, string name = "clang") => new()
    {
        kind = FeedbackStepKind.Sound,
        delay = delay,
        sound = name,
    };

    /// <summary>
    /// Seconds count unscaled frame time: at a time scale of 0.5, Run(scene, 2f) makes 120 steps
    /// but passes one second of game time.
    /// </summary>
    public static void Run(Scene scene, float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame; 0.11 s is
        // 6.6 frames and becomes 7.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }
}
