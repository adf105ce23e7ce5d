using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// What one picture of a distant figure shows: which model for which side, the stock pose and its frame, the
/// figure's heading seen from the camera and the camera's height above it, each rounded to a step.
/// </summary>
internal readonly struct ImpostorKey(ModelMesh model, string clip, int frame, int heading, int elevation) : IEquatable<ImpostorKey>
{
    /// <summary>The far mesh the picture is drawn from: one model for one side.</summary>
    public ModelMesh Model { get; } = model;

    public string Clip { get; } = clip;

    public int Frame { get; } = frame;

    public int Heading { get; } = heading;

    public int Elevation { get; } = elevation;

    public bool Equals(ImpostorKey other) =>
        ReferenceEquals(Model, other.Model) && Frame == other.Frame && Heading == other.Heading && Elevation == other.Elevation &&
        string.Equals(Clip, other.Clip, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ImpostorKey other && Equals(other);

    public override int GetHashCode() =>
        HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Model), Clip.GetHashCode(StringComparison.Ordinal), Frame, Heading, Elevation);
}
