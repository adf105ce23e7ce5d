/*
 * Checks how FillGeometry turns a fill amount into shapes, using one 80 by 40 rectangle at (100,
 * 200) with Y pointing down. Linear fills are compared exactly, as a cropped rectangle and the
 * matching crop of the picture. Radial fills come back as a list of points led by the centre;
 * their area is compared with SampledArea, which counts grid points by angle, and a separate test
 * pins the starting point and the direction.
 */
using System.Numerics;
using Warbanner.Desktop.Interface;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Tests.Desktop;

public class FillGeometryTests
{
    private static readonly RectF Box = new(100f, 200f, 80f, 40f);

    [Theory]
    // method, origin, amount, visible x, y, w, h, uv x, y, w, h
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100f, 200f, 20f, 40f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 160f, 200f, 20f, 40f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 100f, 230f, 80f, 10f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 100f, 200f, 80f, 10f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 100f, 200f, 80f, 40f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, -1f, 100f, 240f, 80f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(FillMethod.None, 0, 0.3f, 100f, 200f, 80f, 40f, 0f, 0f, 1f, 1f)]
    public void A_linear_fill_crops_the_rectangle_and_the_picture_alike(
        FillMethod method, int origin, float amount, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // A vertical fill from origin 0 grows up from the bottom: at 0.25 it keeps 10 units, from
        // y 240 - 10 = 230, and the picture from v 0.75. Amounts are clamped to 0..1, so -1 leaves
        // zero height at y 240.
        FillGeometry.Linear(Box, method, origin, amount, out var visible, out var uv);

        Assert.Equal(new RectF(x, y, w, h), visible);
        Assert.Equal(new RectF(u, v, uw, vh), uv);
    }

    [Theory]
    [InlineData(0, true, 0.25f)]
    [InlineData(1, false, 0.5f)]
    [InlineData(2, true, 0.6f)]
    [InlineData(3, false, 0.1f)]
    [InlineData(0, true, 1f)]
    [InlineData(2, false, 0.999f)]
    public void A_radial_fan_covers_the_filled_share_of_the_rectangle(int origin, bool clockwise, float amount)
    {
        var fan = new List<Vector2>();
        FillGeometry.Radial(Box, origin, amount, clockwise, fan);

        // The triangles (centre, fan[i], fan[i + 1]) cover the filled wedge clipped to the rectangle; each
        // wedge of a rectangle's radial fill is not proportional to its angle, so compare with a fine sampling.
        var area = 0f;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            // Half the cross product is a triangle's area. Its sign follows the turning direction,
            // so without Abs a counter-clockwise fan would sum to a negative area.
            area += MathF.Abs(Cross(fan[i] - fan[0], fan[i + 1] - fan[0])) * 0.5f;
        }

        // The tolerance is 2 square units out of the rectangle's 3200, room for the error of the
        // grid.
        Assert.Equal(SampledArea(origin, clockwise, amount), area, 2f);
        Assert.All(fan, p => Assert.True(p.X >= Box.X - 1e-3f && p.X <= Box.XMax + 1e-3f && p.Y >= Box.Y - 1e-3f && p.Y <= Box.YMax + 1e-3f));
    }

    [Theory]
    [InlineData(0, true, 140f, 240f, 1f)]
    [InlineData(0, false, 140f, 240f, -1f)]
    [InlineData(1, true, 180f, 220f, 1f)]
    [InlineData(2, true, 140f, 200f, 1f)]
    [InlineData(3, false, 100f, 220f, -1f)]
    public void A_radial_fill_starts_at_its_origin_and_turns_the_way_it_is_told(int origin, bool clockwise, float startX, float startY, float turn)
    {
        var fan = new List<Vector2>();
        // A tenth is 36 degrees, well under half a turn, so the sign of the cross product below is
        // unambiguous.
        FillGeometry.Radial(Box, origin, 0.1f, clockwise, fan);

        Assert.Equal(new Vector2(startX, startY), fan[1]);
        // On screen (Y down) a clockwise turn has a positive cross product from one edge point to the next.
        Assert.Equal(turn, MathF.Sign(Cross(fan[1] - fan[0], fan[2] - fan[0])));
    }

    [Fact]
    public void An_empty_radial_fill_draws_nothing()
    {
        // The list starts with a leftover point, so the test also proves that Radial empties the
        // caller's list.
        var fan = new List<Vector2> { Vector2.One };
        FillGeometry.Radial(Box, 0, 0f, true, fan);
        Assert.Empty(fan);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>The filled area by testing the angle of points on a fine grid.</summary>
    private static float SampledArea(int origin, bool clockwise, float amount)
    {
        // With Y down, Atan2 gives 0 at the right and grows clockwise on screen, so 90 is the
        // bottom, 180 the left and 270 the top.
        var start = origin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        const int steps = 400;
        var cell = (double)(Box.Width / steps) * (Box.Height / steps);
        var area = 0.0;
        for (var i = 0; i < steps; i++)
        {
            for (var j = 0; j < steps; j++)
            {
                var p = new Vector2(Box.X + ((i + 0.5f) * Box.Width / steps), Box.Y + ((j + 0.5f) * Box.Height / steps)) - Box.Center;
                var angle = MathF.Atan2(p.Y, p.X) * (180f / MathF.PI);
                // The remainder keeps the sign of the dividend, hence the correction below. From
                // the top, clockwise, a point straight right gives 0 - 270 = -270, then 90: a
                // quarter turn.
                var along = (clockwise ? angle - start : start - angle) % 360f;
                if (along < 0f)
                {
                    along += 360f;
                }

                if (along <= 360f * amount)
                {
                    area += cell;
                }
            }
        }

        return (float)area;
    }
}
