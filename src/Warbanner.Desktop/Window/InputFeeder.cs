using System.Numerics;
using Raylib_cs;
using Warbanner.Engine;

namespace Warbanner.Desktop.Window;

/// <summary>Copies this frame's keyboard and mouse into the world's input before it steps.</summary>
internal static class InputFeeder
{
    private static readonly (PointerButton Button, MouseButton Device)[] Buttons =
    [
        (PointerButton.Left, MouseButton.Left), (PointerButton.Right, MouseButton.Right), (PointerButton.Middle, MouseButton.Middle),
    ];

    /// <summary>With <paramref name="pointerBlocked"/> (an advert over everything) the world sees no buttons and no pointer.</summary>
    public static void Feed(Input input, bool pointerBlocked = false)
    {
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            input.SetKey(pairs[i].Key, Raylib.IsKeyDown(pairs[i].Device));
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            input.SetButton(Buttons[i].Button, !pointerBlocked && Raylib.IsMouseButtonDown(Buttons[i].Device));
        }

        input.PointerPosition = pointerBlocked ? new Vector2(-10000f, -10000f) : Raylib.GetMousePosition();
        if (!pointerBlocked)
        {
            input.Wheel += Raylib.GetMouseWheelMove();
        }

        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
