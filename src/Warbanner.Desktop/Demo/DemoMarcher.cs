using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Desktop.Demo;

/// <summary>Walks a demo unit along X and brings it back at the far side, so the crowd keeps moving.</summary>
public sealed class DemoMarcher : Behaviour
{
    public float speed = 1.2f;
    public float minX = -30f;
    public float maxX = 30f;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        p.X += speed * Time.Delta;
        if (p.X > maxX)
        {
            p.X = minX;
        }
        else if (p.X < minX)
        {
            p.X = maxX;
        }

        Transform.Position = new Vector3(p.X, p.Y, p.Z);
    }
}
