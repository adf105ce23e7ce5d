using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

/// <summary>Walks back and forth along X like a unit on patrol; an arrow with a body is shot again when it lands.</summary>
public sealed class Patrol : Behaviour
{
    public float speed = 3.5f;
    public float halfWidth = 20f;

    protected internal override void OnFrame()
    {
        var body = GetComponent<Rigidbody>();
        if (body is { isKinematic: false })
        {
            if (Transform.Position.Y < 0f)
            {
                body.Teleport(new Vector3(Transform.Position.X, 5f, -halfWidth));
                body.velocity = new Vector3(0f, 6f, speed);
            }

            return;
        }

        var next = Transform.Position + new Vector3(speed * Time.Delta, 0f, 0f);
        if (MathF.Abs(next.X) > halfWidth)
        {
            speed = -speed;
            return;
        }

        Transform.Position = next;
    }
}
