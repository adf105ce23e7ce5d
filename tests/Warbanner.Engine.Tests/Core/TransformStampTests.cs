using System.Numerics;

namespace Warbanner.Engine.Tests.Core;

public class TransformStampTests
{
    /// <summary>
    /// A cache over many poses (target choice) trusts that nothing moved while the newest stamp stayed the same:
    /// every way an object's place can change, its own or carried under a parent, must give a newer stamp, and the
    /// object's own version must reach it.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("scale")]
    [InlineData("carrier moves")]
    [InlineData("carrier turns")]
    [InlineData("new parent")]
    public void Every_change_of_a_place_gives_a_newer_stamp(string change)
    {
        var scene = new Scene(seed: 1);
        var carrier = scene.Create("Carrier");
        var rider = scene.Create("Rider");
        rider.Transform.Position = new Vector3(2, 0, 0);
        if (change is "carrier moves" or "carrier turns")
        {
            rider.SetParent(carrier);
        }

        var before = Transform.LatestVersion;
        switch (change)
        {
            case "move":
                rider.Transform.Position += Vector3.UnitX;
                break;
            case "turn":
                rider.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
                break;
            case "scale":
                rider.Transform.LocalScale = new Vector3(2f);
                break;
            case "carrier moves":
                carrier.Transform.Position = new Vector3(0, 0, 5);
                break;
            case "carrier turns":
                carrier.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
                break;
            case "new parent":
                carrier.Transform.Position = new Vector3(0, 0, 5);
                rider.SetParent(carrier, keepWorldPose: false);
                break;
        }

        Assert.True(Transform.LatestVersion > before, $"{change}: the newest stamp did not move on");
        Assert.True(rider.Transform.Version > before, $"{change}: the rider's own version stayed behind");
    }
}
