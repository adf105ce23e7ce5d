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

    /// <summary>
    /// With <paramref name="pointerBlocked"/> (an advert over everything) the world sees no buttons and no pointer.
    /// The <paramref name="clicks"/> heard since the last frame come first, so a quick click is not lost.
    /// </summary>
    public static void Feed(Input input, ButtonEventQueue clicks, bool pointerBlocked = false)
    {
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            input.SetKey(pairs[i].Key, Raylib.IsKeyDown(pairs[i].Device));
        }

        FeedQuickKeys(input);
        for (var i = 0; i < Buttons.Length; i++)
        {
            clicks.FeedInto(input, Buttons[i].Button, Raylib.IsMouseButtonDown(Buttons[i].Device), pointerBlocked);
        }

        clicks.Clear();
        input.PointerPosition = pointerBlocked ? new Vector2(-10000f, -10000f) : Raylib.GetMousePosition();
        if (!pointerBlocked)
        {
            input.Wheel += Raylib.GetMouseWheelMove();
        }

        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A key pressed and let go between two frames is up again when read; Raylib's queue of presses still has it.</summary>
    private static void FeedQuickKeys(Input input)
    {
        var pairs = KeyMap.Pairs;
        for (var device = Raylib.GetKeyPressed(); device != 0; device = Raylib.GetKeyPressed())
        {
            for (var i = 0; i < pairs.Length; i++)
            {
                if ((int)pairs[i].Device == device && !Raylib.IsKeyDown(pairs[i].Device) && !input.WasKeyPressed(pairs[i].Key))
                {
                    input.TapKey(pairs[i].Key);
                }
            }
        }
    }
}
