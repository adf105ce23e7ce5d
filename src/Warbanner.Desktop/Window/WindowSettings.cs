using Raylib_cs;
using Warbanner.Engine.Services;

namespace Warbanner.Desktop.Window;

/// <summary>
/// Keeps the window in step with the player's settings: mode, windowed size, frame cap and vsync are applied the
/// frame they change (from the settings panel or F11), and the window's own size and place are written back so
/// the next start opens it where it was left.
/// </summary>
public sealed class WindowSettings
{
    private readonly Settings settings;
    private WindowMode mode = WindowMode.Windowed;
    private int width;
    private int height;
    private int frameCap = -1;
    private bool? vsync;

    public WindowSettings(Settings settings)
    {
        this.settings = settings;
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
    }

    private bool everFocused;

    /// <summary>
    /// True while the game should stand still: the window went to the background and the player asked for that. A
    /// window that never had the focus (a desktop without a window manager) plays on.
    /// </summary>
    public bool PausedByFocus
    {
        get
        {
            var focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            return settings.PauseOnFocusLoss && everFocused && !focused;
        }
    }

    /// <summary>Puts the window where the last run left it, before the first frame.</summary>
    public void Restore()
    {
        if (settings.WindowPosition is { } at && settings.WindowMode == WindowMode.Windowed && OnSomeMonitor(at.X, at.Y))
        {
            Raylib.SetWindowPosition(at.X, at.Y);
        }

        Update();
    }

    /// <summary>F11 and Alt+Enter: full screen (borderless, which switches reliably everywhere) and back.</summary>
    public void ToggleFullScreen() =>
        settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;

    /// <summary>Applies what changed since the last frame; call once a frame.</summary>
    public void Update()
    {
        if (settings.FrameCap != frameCap)
        {
            frameCap = settings.FrameCap;
            Raylib.SetTargetFPS(frameCap);
        }

        if (vsync != settings.VSync)
        {
            vsync = settings.VSync;
            if (settings.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (settings.WindowMode != mode)
        {
            SwitchMode(settings.WindowMode);
        }

        if (mode != WindowMode.Windowed)
        {
            return;
        }

        if (settings.WindowWidth != width || settings.WindowHeight != height)
        {
            // A size chosen on the settings panel.
            width = settings.WindowWidth;
            height = settings.WindowHeight;
            Raylib.SetWindowSize(width, height);
        }
        else if (Raylib.IsWindowResized())
        {
            // A size the player dragged the window to is the one to open at next time.
            width = Raylib.GetScreenWidth();
            height = Raylib.GetScreenHeight();
            settings.WindowWidth = width;
            settings.WindowHeight = height;
        }
    }

    /// <summary>Notes where the window stands; called as the window closes.</summary>
    public void RememberPlace()
    {
        if (mode == WindowMode.Windowed)
        {
            var at = Raylib.GetWindowPosition();
            settings.WindowPosition = ((int)at.X, (int)at.Y);
        }
    }

    private void SwitchMode(WindowMode wanted)
    {
        // Back to a plain window first, then into the wanted mode.
        if (mode == WindowMode.FullScreen)
        {
            Raylib.ToggleFullscreen();
        }
        else if (mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (wanted == WindowMode.FullScreen)
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else if (wanted == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.SetWindowSize(settings.WindowWidth, settings.WindowHeight);
        }

        mode = wanted;
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(i) && y < at.Y + Raylib.GetMonitorHeight(i))
            {
                return true;
            }
        }

        return false;
    }
}
