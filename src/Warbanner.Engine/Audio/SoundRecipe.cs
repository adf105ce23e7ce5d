namespace Warbanner.Engine.Audio;

/// <summary>
/// A sound as written in content/sounds: layers mixed together, an optional filter over the
/// mix, and the peak level the finished clip is scaled to. Sequences and repeats in the file
/// arrive here already spelled out as layers.
/// </summary>
public sealed record SoundRecipe
{
    public required string Name { get; init; }

    /// <summary>The file the recipe came from, for messages.</summary>
    public string File { get; init; } = "";

    /// <summary>Peak level of the rendered clip, 0..1.</summary>
    public double Gain { get; init; } = 0.5;

    public bool Loop { get; init; }

    /// <summary>Clip length in seconds; 0 lets the layers decide. A loop always names its length.</summary>
    public double Length { get; init; }

    /// <summary>Seed of the noise, so a recipe always renders the same samples.</summary>
    public uint Seed { get; init; } = 1;

    public double LowPass { get; init; }
    public double HighPass { get; init; }
    public IReadOnlyList<SoundLayer> Layers { get; init; } = [];
}
