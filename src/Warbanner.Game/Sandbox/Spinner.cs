/*
 * Adds a time-scaled turn to the object's rotation each frame.
 */
using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Game.Sandbox;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    [ContentDoc("Degrees per second.")]
    public float degreesPerSecond = 90f;

    protected override void OnFrame()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.Delta);
        // The step on the left turns about the parent's vertical, even when the object is tilted;
        // normalizing stops rounding drift.
        Transform.LocalRotation = Quaternion.Normalize(step * Transform.LocalRotation);
    }
}
