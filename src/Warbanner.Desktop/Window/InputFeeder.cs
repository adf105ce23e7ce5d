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

    public static void Feed(Input input)
    {
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            input.SetKey(pairs[i].Key, Raylib.IsKeyDown(pairs[i].Device));
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            input.SetButton(Buttons[i].Button, Raylib.IsMouseButtonDown(Buttons[i].Device));
        }

        input.PointerPosition = Raylib.GetMousePosition();
        input.Wheel += Raylib.GetMouseWheelMove();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
