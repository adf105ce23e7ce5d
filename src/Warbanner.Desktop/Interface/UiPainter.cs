using System.Numerics;
using Raylib_cs;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// Draws interface items in window pixels: plain panels with rounded corners (dark wood framed in thin
/// gold, parchment in a darker line), pictures, the three fills, labels in their colour runs, outlines.
/// </summary>
public sealed class UiPainter
{
    /// <summary>Corner radius of a panel on the reference canvas, in pixels.</summary>
    public const float CornerRadius = 8f;

    private static readonly Color Gold = new(0xE8, 0xB9, 0x23, 200);
    private static readonly Color ParchmentLine = new(0x8A, 0x5A, 0x33, 160);

    private readonly TextLayout layout = new();
    private readonly List<Vector2> fan = new();

    public UiPainter(UiFont font, PictureLibrary pictures)
    {
        Font = font;
        Pictures = pictures;
    }

    public UiFont Font { get; }

    public PictureLibrary Pictures { get; }

    /// <summary>Draws one item; <paramref name="scale"/> is the canvas's scale to the window (for corners and borders).</summary>
    public void Draw(in UIDrawItem item, float scale)
    {
        switch (item.Kind)
        {
            case UIDrawKind.Image:
                DrawImage(item, scale);
                break;
            case UIDrawKind.Label:
                DrawText(item.Runs, item.Rect, item.FontSize, item.Alignment, item.Wrap, Vector2.Zero, null, item.Colour);
                break;
            case UIDrawKind.Outline:
                DrawOutline(item, scale);
                break;
        }
    }

    public static Color ToColor(Colour c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(in UIDrawItem item, float scale)
    {
        var colour = ToColor(item.Colour);
        if (colour.A == 0 || item.Rect.Width <= 0f || item.Rect.Height <= 0f)
        {
            return;
        }

        var hasPicture = Pictures.TryGet(item.Picture, out var texture);
        var rect = item.Rect;
        if (hasPicture && item.PreserveAspect && texture.Height > 0)
        {
            rect = Fit(rect, texture.Width / (float)texture.Height);
        }

        if (item.FillMethod == FillMethod.Radial360)
        {
            FillGeometry.Radial(rect, item.FillOrigin, item.FillAmount, item.FillClockwise, fan);
            DrawFan(rect, hasPicture ? texture.Id : Rlgl.GetTextureIdDefault(), hasPicture && Pictures.IsFlipped(item.Picture), colour, item.FillClockwise);
            return;
        }

        FillGeometry.Linear(rect, item.FillMethod, item.FillOrigin, item.FillAmount, out var visible, out var uv);
        if (visible.Width <= 0.01f || visible.Height <= 0.01f)
        {
            return;
        }

        if (hasPicture)
        {
            var flipped = Pictures.IsFlipped(item.Picture);
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            if (flipped)
            {
                source = new Rectangle(source.X, texture.Height - source.Y, source.Width, -source.Height);
            }

            Raylib.DrawTexturePro(texture, source, ToRectangle(visible), Vector2.Zero, 0f, colour);
            return;
        }

        DrawPanel(visible, colour, scale, item.FillMethod == FillMethod.None, item.FillMethod == FillMethod.None || item.FillAmount >= 0.999f);
    }

    /// <summary>
    /// A plain rectangle. Full ones get round corners (a full cooldown cover matches the button under it) and
    /// panels the frame that suits their colour; a partly filled bar keeps square ends.
    /// </summary>
    private static void DrawPanel(RectF rect, Color colour, float scale, bool framed, bool rounded)
    {
        var radius = CornerRadius * scale;
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (!rounded || shortSide < radius * 2.5f)
        {
            Raylib.DrawRectangleRec(ToRectangle(rect), colour);
            return;
        }

        var roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRectangle(rect), roundness, 6, colour);
        if (!framed || colour.A < 90 || shortSide < 40f * scale)
        {
            return;
        }

        var line = FrameFor(colour);
        if (line is { } frame)
        {
            var width = MathF.Max(1f, 2f * scale);
            Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rect), roundness, 6, width, frame with { A = (byte)(frame.A * colour.A / 255) });
        }
    }

    /// <summary>Dark panels are framed in gold, light ones (parchment) in a brown line, bright colours not at all.</summary>
    private static Color? FrameFor(Color colour)
    {
        var light = ((0.3f * colour.R) + (0.59f * colour.G) + (0.11f * colour.B)) / 255f;
        var spread = (Math.Max(colour.R, Math.Max(colour.G, colour.B)) - Math.Min(colour.R, Math.Min(colour.G, colour.B))) / 255f;
        if (light < 0.25f)
        {
            return Gold;
        }

        if (light > 0.75f && spread < 0.25f && colour.B < colour.R)
        {
            return ParchmentLine;
        }

        return null;
    }

    private void DrawFan(RectF rect, uint textureId, bool flipped, Color colour, bool clockwise)
    {
        if (fan.Count < 3)
        {
            return;
        }

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var centre = fan[0];
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            // raylib keeps counter-clockwise triangles; on screen (Y down) a clockwise sweep needs the pair swapped.
            var a = clockwise ? fan[i + 1] : fan[i];
            var b = clockwise ? fan[i] : fan[i + 1];
            Vertex(rect, centre, flipped);
            Vertex(rect, a, flipped);
            Vertex(rect, b, flipped);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(RectF rect, Vector2 point, bool flipped)
    {
        var u = (point.X - rect.X) / rect.Width;
        var v = (point.Y - rect.Y) / rect.Height;
        Rlgl.TexCoord2f(u, flipped ? 1f - v : v);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private void DrawOutline(in UIDrawItem item, float scale)
    {
        var colour = ToColor(item.Colour);
        if (colour.A == 0)
        {
            return;
        }

        var reach = new Vector2(MathF.Abs(item.OutlineDistance.X), MathF.Abs(item.OutlineDistance.Y));
        if (item.OutlinedKind == UIDrawKind.Label)
        {
            DrawText(item.Runs, item.Rect, item.FontSize, item.Alignment, item.Wrap, reach, colour, Colour.White);
            return;
        }

        var r = item.Rect;
        var grown = new RectF(r.X - reach.X, r.Y - reach.Y, r.Width + (2f * reach.X), r.Height + (2f * reach.Y));
        var radius = (CornerRadius * scale) + MathF.Max(reach.X, reach.Y);
        var shortSide = MathF.Min(grown.Width, grown.Height);
        Raylib.DrawRectangleRounded(ToRectangle(grown), Math.Clamp(2f * radius / MathF.Max(1f, shortSide), 0f, 1f), 6, colour);
    }

    /// <summary>
    /// Draws text laid out in <paramref name="rect"/>; with <paramref name="outline"/> set it draws the four
    /// copies shifted by <paramref name="shift"/> in that colour instead (the rim behind the letters). Runs in
    /// the label's own colour already carry its alpha; runs coloured by tags fade with the label too.
    /// </summary>
    public void DrawText(IReadOnlyList<TextRun>? runs, RectF rect, float fontSize, TextAlignment alignment, bool wrap, Vector2 shift, Color? outline, Colour labelColour)
    {
        if (runs is null || runs.Count == 0 || fontSize < 1f)
        {
            return;
        }

        layout.Layout(runs, fontSize, rect, alignment, wrap, Font);
        var pieces = layout.Pieces;
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            var run = runs[piece.Run];
            var origin = new Vector2(MathF.Round(piece.X), MathF.Round(piece.Y));
            if (outline is { } rim)
            {
                for (var k = 0; k < 4; k++)
                {
                    var offset = new Vector2(k < 2 ? shift.X : -shift.X, k % 2 == 0 ? shift.Y : -shift.Y);
                    Font.Draw(run.Text, piece.Start, piece.Length, origin + offset, fontSize, rim);
                }

                continue;
            }

            var colour = ToColor(run.Colour);
            if (run.Colour != labelColour)
            {
                colour.A = (byte)(colour.A * Math.Clamp(labelColour.a, 0f, 1f));
            }

            Font.Draw(run.Text, piece.Start, piece.Length, origin, fontSize, colour);
        }
    }

    private static RectF Fit(RectF rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new RectF(rect.X + ((rect.Width - width) * 0.5f), rect.Y, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + ((rect.Height - height) * 0.5f), rect.Width, height);
    }
}
