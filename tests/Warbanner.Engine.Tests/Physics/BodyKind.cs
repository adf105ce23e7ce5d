/*
 * Lets a physics test choose a collider's body: none, kinematic or dynamic.
 */
namespace Warbanner.Engine.Tests.Physics;

public enum BodyKind
{
    None,
    Kinematic,
    Dynamic,
}
