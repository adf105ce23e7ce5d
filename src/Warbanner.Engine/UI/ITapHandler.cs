namespace Warbanner.Engine.UI;

/// <summary>
/// A behaviour of a world object the player can tap (a castle to aim at, a gold mine, a unit): the window
/// casts the tap from the camera into the physics world, and the nearest object, from the collider hit
/// upwards, that has handlers receives it. Taps the interface takes never reach the world.
/// </summary>
public interface ITapHandler
{
    void OnTapped();
}
