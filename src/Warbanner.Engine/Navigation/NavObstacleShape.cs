/*
 * Selects which footprint NavObstacle builds from its transform.
 */
namespace Warbanner.Engine.Navigation;

public enum NavObstacleShape
{
    Box,
    /// <summary>
    /// Ignores the object's yaw, unlike Box.
    /// </summary>
    Circle,
}
