namespace Warbanner.Engine.Animation;

/// <summary>
/// The timing of one pose sequence: its length in seconds, whether it loops, and its events sorted by time.
/// <see cref="Name"/> is what the renderer poses the model with.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Events = events;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Sorted by time; equal times keep their order in the file.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }
}
