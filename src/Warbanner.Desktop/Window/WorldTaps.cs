using System.Numerics;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Window;

/// <summary>
/// Turns a short press and release of the left button that the interface does not take into a tap on the
/// world: a ray from the camera through the pointer into the physics colliders, delivered to the
/// <see cref="ITapHandler"/>s of the nearest object, from the one hit upwards, that has any. Call it after
/// the frame's input is fed and before the world steps.
/// </summary>
public sealed class WorldTaps
{
    /// <summary>A press that moves further than this, in window pixels, is a drag (a camera pan), not a tap.</summary>
    public const float MaxMovePixels = 12f;

    private readonly ViewCamera cameras;
    private readonly List<ITapHandler> handlers = new();
    private bool pressing;
    private bool pressOnInterface;
    private Vector2 pressAt;

    public WorldTaps(ViewCamera cameras) => this.cameras = cameras;

    /// <summary>The object that received the last tap, if any.</summary>
    public SceneObject? LastTapped { get; private set; }

    /// <summary>Looks at this frame's pointer; returns the object tapped, or null.</summary>
    public SceneObject? Update(Scene scene)
    {
        var input = scene.Input;
        var position = input.PointerPosition;
        if (input.WasButtonPressed(PointerButton.Left))
        {
            pressing = true;
            pressAt = position;
            pressOnInterface = OverInterface(scene, position);
        }

        if (!pressing || !input.WasButtonReleased(PointerButton.Left))
        {
            return null;
        }

        pressing = false;
        if (pressOnInterface || Vector2.Distance(pressAt, position) > MaxMovePixels || OverInterface(scene, position))
        {
            return null;
        }

        return Deliver(scene, position);
    }

    /// <summary>Casts a tap at <paramref name="pixel"/> into the world and delivers it; returns the object that took it.</summary>
    public SceneObject? Deliver(Scene scene, Vector2 pixel)
    {
        var physics = scene.TryGetSystem<PhysicsSystem>();
        if (physics is null)
        {
            return null;
        }

        var camera = cameras.For(scene);
        camera.ScreenPointToRay(pixel, scene.Input.ScreenSize, out var origin, out var direction);
        if (!physics.Raycast(origin, direction, camera.farPlane, out var hit))
        {
            return null;
        }

        for (var target = hit.SceneObject; target is not null; target = target.Parent)
        {
            handlers.Clear();
            target.GetComponents(handlers);
            var delivered = false;
            for (var i = 0; i < handlers.Count; i++)
            {
                if (handlers[i] is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }

                handlers[i].OnTapped();
                delivered = true;
            }

            if (delivered)
            {
                LastTapped = target;
                return target;
            }
        }

        return null;
    }

    private static bool OverInterface(Scene scene, Vector2 position) =>
        scene.TryGetSystem<UISystem>()?.IsPointerOver(position) == true;
}
