/*
 * Lays out, draws and guards a modal advert card. HandlePointer and DrawScreen both take their
 * rectangles from Layout, so the area that reacts to a press is the button on screen. The advert's
 * state stays in IAdvertising: input asks it to close, and drawing reads its title, text, picture,
 * remaining seconds and closing permission each frame. The instance itself keeps only the painter,
 * a reusable text run and the last countdown string.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine.Platform;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// An advert break over the whole window: the world dimmed behind a framed parchment card with the
/// advert's title, text and picture, the seconds left, and a close button that works once closing is
/// allowed. While it shows, it takes every press, so nothing behind it can be clicked.
/// </summary>
public sealed class AdvertPanel : IOverlayDrawer
{
    private static readonly Color Dim = new(0, 0, 0, 170);
    private static readonly Color Wood = new(0x3B, 0x2A, 0x1E, 255);
    private static readonly Color Parchment = new(0xE9, 0xDC, 0xC0, 255);
    private static readonly Color Gold = new(0xE8, 0xB9, 0x23, 255);
    private static readonly Colour Ink = Colour.FromBytes(0x3B, 0x2A, 0x1E);
    private static readonly Colour Light = Colour.FromBytes(0xE9, 0xDC, 0xC0);

    private readonly UiPainter? painter;
    /// <summary>
    /// Reused by every Text call to avoid a new array for each string drawn; its single entry is
    /// overwritten each time.
    /// </summary>
    private readonly TextRun[] run = new TextRun[1];
    /// <summary>
    /// Starts at -1, which a clamped count can never equal, so the first countdown is always
    /// formatted.
    /// </summary>
    private int shownSeconds = -1;
    private string countdown = string.Empty;

    public AdvertPanel(UiPainter? painter) => this.painter = painter;

    /// <summary>The card and its close button for a window of <paramref name="screen"/> pixels.</summary>
    public static (RectF Card, RectF Close) Layout(Vector2 screen)
    {
        // The smaller ratio keeps the whole card inside the window. At 2560 by 1080 the scale is
        // 1, so the card is 1000 by 480 at (780, 300) and the button's left edge is at 1692.
        var scale = MathF.Min(screen.X / 1920f, screen.Y / 1080f);
        var size = new Vector2(1000f, 480f) * scale;
        var card = new RectF((screen.X - size.X) * 0.5f, (screen.Y - size.Y) * 0.5f, size.X, size.Y);
        var button = 72f * scale;
        var margin = 16f * scale;
        return (card, new RectF(card.XMax - button - margin, card.Y + margin, button, button));
    }

    /// <summary>
    /// Takes this frame's press while an advert shows: a press on the close button closes it when allowed.
    /// Returns true when the press (or the pointer) belongs to the advert and must not reach the game.
    /// </summary>
    public static bool HandlePointer(IAdvertising? advertising, Vector2 screen, Vector2 pointer, bool pressed)
    {
        if (advertising is null || !advertising.Screen.IsShowing)
        {
            return false;
        }

        // A press outside the button, or before closing is allowed, does nothing here but is still
        // claimed by the return below.
        if (pressed && Layout(screen).Close.Contains(pointer) && advertising.Screen.CanClose)
        {
            advertising.Close();
        }

        return true;
    }

    public void DrawWorld(FrameView view)
    {
    }

    public void DrawScreen(FrameView view)
    {
        if (painter is null || view.Scene.Services.TryGet<IAdvertising>() is not { } advertising || !advertising.Screen.IsShowing)
        {
            return;
        }

        var screen = advertising.Screen;
        var (card, close) = Layout(view.ScreenSize);
        // Recovers Layout's scale from the card, which is 1000 units wide, so all the sizes below
        // follow the window.
        var scale = card.Width / 1000f;
        Raylib.DrawRectangle(0, 0, view.Width, view.Height, Dim);
        var outer = new RectF(card.X - (10f * scale), card.Y - (10f * scale), card.Width + (20f * scale), card.Height + (20f * scale));
        Raylib.DrawRectangleRounded(UiPainter.ToRectangle(outer), 0.06f, 8, Wood);
        Raylib.DrawRectangleRoundedLinesEx(UiPainter.ToRectangle(outer), 0.06f, 8, MathF.Max(1f, 2f * scale), Gold);
        Raylib.DrawRectangleRounded(UiPainter.ToRectangle(card), 0.05f, 8, Parchment);

        var pad = 40f * scale;
        var textLeft = card.X + pad;
        var textWidth = card.Width - (2f * pad) - close.Width;
        var hasPicture = painter.Pictures.TryGet(screen.Picture, out var picture);
        if (hasPicture)
        {
            // The extra 60 units leave room for the title above the picture. At scale 1 the square
            // is 480 - 80 - 60 = 340 pixels a side.
            var side = card.Height - (2f * pad) - (60f * scale);
            var box = new Rectangle(card.X + pad, card.Y + pad + (60f * scale), side, side);
            // A negative source height makes raylib flip the picture vertically, which render
            // textures need because they are stored upside down.
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, painter.Pictures.IsFlipped(screen.Picture) ? -picture.Height : picture.Height), box, Vector2.Zero, 0f, Color.White);
            textLeft += side + pad;
            // Replaces the width that allowed for the close button, since the body starts below
            // it. At scale 1 the text begins 420 pixels into the card and is 540 wide.
            textWidth = card.XMax - pad - textLeft;
        }

        // Three pads and the button's width are taken off so that a long title's box ends before
        // the close button.
        Text(screen.Title, new RectF(card.X + pad, card.Y + pad, card.Width - (3f * pad) - close.Width, 48f * scale), 36f * scale, TextAlignment.MiddleLeft, Ink);
        Text(screen.Body, new RectF(textLeft, card.Y + pad + (72f * scale), textWidth, card.Height - (2f * pad) - (140f * scale)), 26f * scale, TextAlignment.UpperLeft, Ink);
        Text(Countdown(screen.SecondsLeft), new RectF(card.X + pad, card.YMax - pad - (36f * scale), card.Width - (2f * pad), 36f * scale), 24f * scale, TextAlignment.MiddleRight, Ink);

        var buttonColour = screen.CanClose ? Wood : new Color(70, 70, 70, 255);
        Raylib.DrawRectangleRounded(UiPainter.ToRectangle(close), 0.3f, 6, buttonColour);
        Raylib.DrawRectangleRoundedLinesEx(UiPainter.ToRectangle(close), 0.3f, 6, MathF.Max(1f, 2f * scale), screen.CanClose ? Gold : new Color(120, 120, 120, 255));
        // The cross keeps 30 percent of the button clear on each side, and its strokes run corner
        // to corner of the remaining square.
        var inset = close.Width * 0.3f;
        var cross = screen.CanClose ? Light : Colour.FromBytes(150, 150, 150);
        var c = UiPainter.ToColor(cross);
        Raylib.DrawLineEx(new Vector2(close.X + inset, close.Y + inset), new Vector2(close.XMax - inset, close.YMax - inset), 5f * scale, c);
        Raylib.DrawLineEx(new Vector2(close.XMax - inset, close.Y + inset), new Vector2(close.X + inset, close.YMax - inset), 5f * scale, c);
    }

    private string Countdown(float secondsLeft)
    {
        // Rounding up shows "1 s" until the time has fully run out; 4.2 seconds reads as 5, and
        // zero or less gives an empty string.
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, secondsLeft));
        // The string is rebuilt only when the whole second changes, not on each frame.
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) + " s" : string.Empty;
        }

        return countdown;
    }

    private void Text(string text, RectF rect, float size, TextAlignment alignment, Colour colour)
    {
        // Covers the finished countdown as well as an advert without a title or body.
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        run[0] = new TextRun(text, colour);
        // The painter cannot be null here because DrawScreen, the source of these calls, returns
        // early without one.
        painter!.DrawText(run, rect, size, alignment, true, Vector2.Zero, null, Colour.White);
    }
}
