using System.Numerics;

namespace Warbanner.Engine;

/// <summary>Keys the game reads. The window maps its device keys onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Space, Enter, Tab, Backspace, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, PageUp, PageDown, Home, End,
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// Keyboard and pointer state for one world. The host (window or test) sets what happened since the last
/// frame; presses and releases last for exactly one frame.
/// </summary>
public sealed class Input
{
    private const int KeyCount = (int)Key.End + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[3];
    private readonly bool[] buttonPressed = new bool[3];
    private readonly bool[] buttonReleased = new bool[3];

    /// <summary>The pointer on the window, in pixels from the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel steps this frame (positive away from the player).</summary>
    public float Wheel { get; set; }

    /// <summary>The window's size in pixels, for mapping the pointer onto the canvas.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public bool IsKeyHeld(Key key) => held[(int)key];

    public bool WasKeyPressed(Key key) => pressed[(int)key];

    public bool WasKeyReleased(Key key) => released[(int)key];

    public bool IsButtonHeld(PointerButton button) => buttonHeld[(int)button];

    public bool WasButtonPressed(PointerButton button) => buttonPressed[(int)button];

    public bool WasButtonReleased(PointerButton button) => buttonReleased[(int)button];

    public void SetKey(Key key, bool down)
    {
        var k = (int)key;
        if (down && !held[k])
        {
            pressed[k] = true;
        }
        else if (!down && held[k])
        {
            released[k] = true;
        }

        held[k] = down;
    }

    /// <summary>A press and release within one frame (tests, a fast tap).</summary>
    public void TapKey(Key key)
    {
        pressed[(int)key] = true;
        released[(int)key] = true;
    }

    public void SetButton(PointerButton button, bool down)
    {
        var b = (int)button;
        if (down && !buttonHeld[b])
        {
            buttonPressed[b] = true;
        }
        else if (!down && buttonHeld[b])
        {
            buttonReleased[b] = true;
        }

        buttonHeld[b] = down;
    }

    internal void EndEngineFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        Wheel = 0f;
    }
}
