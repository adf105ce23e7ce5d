namespace Warbanner.Engine.Rendering;

/// <summary>A behaviour beside a <see cref="ShapeSprite"/> that hears taps on the shape (the map's regions).</summary>
public interface IShapeTapHandler
{
    /// <summary>Whether a tap would do anything now; only such shapes lift under the pointer.</summary>
    bool AcceptsTaps { get; }

    /// <summary>The player clicked inside the shape (not merely inside its bounding box).</summary>
    void OnShapeTapped();
}
