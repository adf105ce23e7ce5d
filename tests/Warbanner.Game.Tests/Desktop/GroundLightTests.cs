using System.Numerics;
using Warbanner.Desktop.Rendering;

namespace Warbanner.Game.Tests.Desktop;

public class GroundLightTests
{
    private static readonly Vector3 Sun = new(0.8f, 0.7f, 0.6f);
    private static readonly Vector3 Sky = new(0.4f, 0.5f, 0.6f);

    /// <summary>
    /// The flat field is lit once a frame as a face looking up: a sun overhead adds all its light, a low sun
    /// the sine of its height, and a sun under the horizon (or one given without normalising) none or the same.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, -5f, 0f, 1f)]
    [InlineData(0.8660254f, -0.5f, 0f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void The_flat_field_takes_the_sky_and_the_sun_as_high_as_it_stands(float x, float y, float z, float sunShare)
    {
        var light = GroundShaders.FlatLight(new Vector3(x, y, z), Sun, Sky);

        Assert.Equal(Sky + (Sun * sunShare), light, new Vector3Near(1e-5f));
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
