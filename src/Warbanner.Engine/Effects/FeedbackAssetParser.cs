/*
 * Turns feedback YAML into a shared step list that FeedbackPlayer can run. TryParse loads the
 * root, walks the 'steps' list and has ReadStep build one FeedbackStep per entry, which passes
 * nested particle and text maps on to ReadEmitter and ReadText. One ContentYaml is handed through
 * all of these and holds the caller's error list, so reading goes on past a bad step and later
 * mistakes are gathered too. An asset comes out only if the call added no error; Parse wraps this
 * for callers that want an exception.
 */
using System.Numerics;
using Warbanner.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Effects;

/// <summary>
/// Builds a <see cref="FeedbackAsset"/> from a content file such as content/feedbacks/hit-sparks.yaml. Each step
/// names one effect and, optionally, its delay in seconds after the play:
/// <code>
/// steps:
///   - particles: { count: 8, countPerIntensity: 0.5, lifetime: 0.4, speed: 4, spread: 60, gravity: -9.81,
///                  size: 0.08, startColor: "#FFE08A", endColor: "#FF8A0000" }
///   - flash: { color: "#FFFFFF", duration: 0.08 }
///   - { delay: 0.05, sound: hit-metal, volume: 0.8 }
///   - delay: 0.1
///     text: { text: "+5", riseSpeed: 1.5, lifetime: 1.2, color: "#E8B923", fade: 0.4 }
/// </code>
/// </summary>
public static class FeedbackAssetParser
{
    /// <summary>
    /// 'volume' sits beside 'sound' rather than under it, so it has to be accepted here for a step
    /// of any kind; ReadStep rejects it afterwards where it does not belong.
    /// </summary>
    private static readonly string[] StepKeys = ["delay", "particles", "flash", "text", "sound", "volume"];
    /// <summary>
    /// Each name here must also be in StepKeys and have its case in ReadStep's switch. The order
    /// decides which two names a clash reports.
    /// </summary>
    private static readonly string[] EffectKeys = ["particles", "flash", "text", "sound"];
    /// <summary>
    /// Keep in step with ReadEmitter: a key read there has to be listed here, as this is the list
    /// CheckKeys is given.
    /// </summary>
    private static readonly string[] EmitterKeys =
    [
        "count", "countPerIntensity", "maxCount", "lifetime", "lifetimeJitter", "speed", "speedJitter", "spread",
        "direction", "offset", "size", "endSizeScale", "gravity", "startColor", "endColor",
    ];

    private static readonly string[] FlashKeys = ["color", "duration"];
    private static readonly string[] TextKeys = ["text", "riseSpeed", "lifetime", "color", "fade", "size", "offset"];

    /// <summary>Parses the file, or throws a <see cref="ContentException"/> naming the line of the first mistake.</summary>
    public static FeedbackAsset Parse(string fileName, string yamlText)
    {
        var errors = new List<ContentError>();
        var asset = TryParse(fileName, yamlText, errors);
        ContentYaml.ThrowIfAny(errors);
        // The '!' relies on TryParse leaving an error behind whenever it returns null; a new early
        // return there must report one, or null reaches the caller.
        return asset!;
    }

    /// <summary>Parses the file, adding every mistake found to <paramref name="errors"/>; null when there were any.</summary>
    public static FeedbackAsset? TryParse(string fileName, string yamlText, List<ContentError> errors)
    {
        // The list may already hold errors from other files, so success is judged by growth: 2
        // before and 2 after still yields an asset.
        var before = errors.Count;
        var yaml = new ContentYaml(fileName, errors);
        var root = yaml.LoadRoot(yamlText);
        if (root is null)
        {
            return null;
        }

        yaml.CheckKeys(root, "a feedback", "steps");
        if (ContentYaml.Field(root, "steps") is not YamlSequenceNode list)
        {
            // Points at the 'steps' value when it exists but is no list, and at the root when the
            // key is missing.
            yaml.Error(ContentYaml.Field(root, "steps") ?? root, "a feedback needs 'steps': a list of particles, flash, text or sound steps");
            return null;
        }

        // Steps keep their file order and are not sorted by delay. Playback waits for the next
        // step in the list, so delays of 0.5 then 0.1 both fire at 0.5.
        var steps = new List<FeedbackStep>();
        foreach (var item in list)
        {
            if (yaml.Mapping(item, "a step") is { } fields && ReadStep(yaml, fields) is { } step)
            {
                steps.Add(step);
            }
        }

        return errors.Count > before ? null : new FeedbackAsset(ContentYaml.AssetName(fileName), steps);
    }

    /// <summary>
    /// Returns null only when the step names no effect or several. Other mistakes still return a
    /// step, which TryParse then discards with the whole asset because the error count grew.
    /// </summary>
    private static FeedbackStep? ReadStep(ContentYaml yaml, YamlMappingNode fields)
    {
        yaml.CheckKeys(fields, "a step", StepKeys);
        string? effect = null;
        foreach (var key in EffectKeys)
        {
            if (ContentYaml.Field(fields, key) is null)
            {
                continue;
            }

            if (effect is not null)
            {
                // With 'sound' and 'flash' in one step the message names 'flash' first, whatever
                // their order in the file.
                yaml.Error(fields, $"a step does one thing: '{effect}' or '{key}', not both (make two steps)");
                return null;
            }

            effect = key;
        }

        if (effect is null)
        {
            yaml.Error(fields, "a step needs one of: particles, flash, text, sound");
            return null;
        }

        var step = new FeedbackStep { delay = yaml.Float(ContentYaml.Field(fields, "delay"), "delay", 0f, min: 0f) };
        // Not null: the loop above found this same key in the same map.
        var node = ContentYaml.Field(fields, effect)!;
        switch (effect)
        {
            case "particles":
                step.kind = FeedbackStepKind.Particles;
                step.particles = yaml.Mapping(node, "particles") is { } emitter ? ReadEmitter(yaml, emitter) : null;
                break;
            case "flash":
                step.kind = FeedbackStepKind.Flash;
                if (yaml.Mapping(node, "flash") is { } flash)
                {
                    yaml.CheckKeys(flash, "a flash", FlashKeys);
                    step.flashColor = yaml.Colour(ContentYaml.Field(flash, "color"), "the flash colour", Vector4.One);
                    // These fallbacks repeat the initial values in FeedbackStep; change both
                    // together. A duration of 0 gives no visible flash, since FlashAmount is then
                    // 0.
                    step.flashDuration = yaml.Float(ContentYaml.Field(flash, "duration"), "the flash duration", 0.1f, min: 0f);
                }

                break;
            case "text":
                step.kind = FeedbackStepKind.FloatingText;
                step.text = yaml.Mapping(node, "text") is { } text ? ReadText(yaml, text) : null;
                break;
            // Stands for 'sound', the one effect left; a new effect key without its own case would
            // be read as a sound name.
            default:
                step.kind = FeedbackStepKind.Sound;
                // The bare name, without a folder: FeedbackSystem puts "sounds/" in front when it
                // looks up the clip, and skips a step whose name is empty.
                step.sound = yaml.Text(node, "a sound name") ?? string.Empty;
                step.volume = yaml.Float(ContentYaml.Field(fields, "volume"), "volume", 1f, min: 0f);
                break;
        }

        if (step.kind != FeedbackStepKind.Sound && ContentYaml.Field(fields, "volume") is { } volume)
        {
            yaml.Error(volume, "only a sound step has a volume");
        }

        return step;
    }

    /// <summary>
    /// Each field passes its current value as the fallback, so the defaults live in ParticleEmitter
    /// alone and an omitted key leaves them as they are.
    /// </summary>
    private static ParticleEmitter ReadEmitter(ContentYaml yaml, YamlMappingNode map)
    {
        yaml.CheckKeys(map, "particles", EmitterKeys);
        var e = new ParticleEmitter();
        // Clamped here, as no minimum is passed to Int: a count of -3 ends up as 0.
        e.count = Math.Max(0, yaml.Int(ContentYaml.Field(map, "count"), "count", e.count));
        e.countPerIntensity = yaml.Float(ContentYaml.Field(map, "countPerIntensity"), "countPerIntensity", e.countPerIntensity);
        e.maxCount = Math.Max(0, yaml.Int(ContentYaml.Field(map, "maxCount"), "maxCount", e.maxCount));
        e.lifetime = yaml.Float(ContentYaml.Field(map, "lifetime"), "lifetime", e.lifetime, min: 0.001f);
        e.lifetimeJitter = yaml.Float(ContentYaml.Field(map, "lifetimeJitter"), "lifetimeJitter", e.lifetimeJitter, min: 0f);
        e.speed = yaml.Float(ContentYaml.Field(map, "speed"), "speed", e.speed, min: 0f);
        e.speedJitter = yaml.Float(ContentYaml.Field(map, "speedJitter"), "speedJitter", e.speedJitter, min: 0f);
        e.spread = yaml.Float(ContentYaml.Field(map, "spread"), "spread", e.spread, min: 0f);
        e.direction = yaml.Vector(ContentYaml.Field(map, "direction"), "direction", e.direction);
        e.offset = yaml.Vector(ContentYaml.Field(map, "offset"), "offset", e.offset);
        e.size = yaml.Float(ContentYaml.Field(map, "size"), "size", e.size, min: 0f);
        e.endSizeScale = yaml.Float(ContentYaml.Field(map, "endSizeScale"), "endSizeScale", e.endSizeScale, min: 0f);
        // No minimum, because a downward pull is negative, such as -9.81.
        e.gravity = yaml.Float(ContentYaml.Field(map, "gravity"), "gravity", e.gravity);
        e.startColor = yaml.Colour(ContentYaml.Field(map, "startColor"), "startColor", e.startColor);
        e.endColor = yaml.Colour(ContentYaml.Field(map, "endColor"), "endColor", e.endColor);
        return e;
    }

    private static FloatingText ReadText(ContentYaml yaml, YamlMappingNode map)
    {
        yaml.CheckKeys(map, "a floating text", TextKeys);
        var t = new FloatingText();
        // Only a fallback at play time: a player's own Text, when not null, is shown instead.
        t.text = ContentYaml.Field(map, "text") is { } text ? ContentYaml.Scalar(text) ?? string.Empty : string.Empty;
        // May be negative: the speed times the frame time is added to Y, so -1 sinks the text by
        // one unit a second.
        t.riseSpeed = yaml.Float(ContentYaml.Field(map, "riseSpeed"), "riseSpeed", t.riseSpeed);
        t.lifetime = yaml.Float(ContentYaml.Field(map, "lifetime"), "lifetime", t.lifetime, min: 0.001f);
        t.color = yaml.Colour(ContentYaml.Field(map, "color"), "the text colour", t.color);
        t.fade = yaml.Float(ContentYaml.Field(map, "fade"), "fade", t.fade, min: 0f);
        t.size = yaml.Float(ContentYaml.Field(map, "size"), "size", t.size, min: 0f);
        t.offset = yaml.Vector(ContentYaml.Field(map, "offset"), "offset", t.offset);
        return t;
    }
}
