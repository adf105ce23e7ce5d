using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>
/// A text that rises over the battlefield and fades, such as a gatherer's golden "+5". The game sets
/// <see cref="text"/> (or the player's <see cref="FeedbackPlayer.Text"/>) before playing.
/// </summary>
public sealed class FloatingText
{
    public string text = string.Empty;

    /// <summary>World units per second upward.</summary>
    public float riseSpeed = 1f;

    /// <summary>Seconds from appearing to gone.</summary>
    public float lifetime = 1f;

    public Vector4 color = Vector4.One;

    /// <summary>The last seconds of its life over which it fades out.</summary>
    public float fade = 0.3f;

    /// <summary>Height of the letters in world units.</summary>
    public float size = 0.5f;

    /// <summary>Where it appears relative to the play position (over a unit's head).</summary>
    public Vector3 offset = new(0f, 2f, 0f);
}
