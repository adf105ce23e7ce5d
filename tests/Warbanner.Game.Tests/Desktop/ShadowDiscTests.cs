using System.Numerics;
using Warbanner.Desktop.Rendering;

namespace Warbanner.Game.Tests.Desktop;

public class ShadowDiscTests
{
    /// <summary>
    /// The blob under a figure is a square the shader fades by the distance from its middle: it must face up
    /// (seen from above its triangles turn counter-clockwise, or back-face culling drops every shadow), cover
    /// the whole unit disc, and give each corner its own place as picture position, so the fade is round.
    /// </summary>
    [Fact]
    public void The_shadow_square_faces_up_covers_the_disc_and_fades_from_its_middle()
    {
        var (vertices, colours, indices, picture) = ShadowDisc.Build();
        var corners = vertices.Length / 3;

        Assert.Equal(corners * 4, colours.Length);
        Assert.Equal(corners * 2, picture.Length);
        Assert.Equal(0, indices.Length % 3);
        for (var c = 0; c < corners; c++)
        {
            Assert.Equal(0f, vertices[(c * 3) + 1]);
            Assert.Equal(vertices[c * 3], picture[c * 2]);
            Assert.Equal(vertices[(c * 3) + 2], picture[(c * 2) + 1]);
        }

        var area = 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = Corner(vertices, indices[t]);
            var b = Corner(vertices, indices[t + 1]);
            var c = Corner(vertices, indices[t + 2]);

            // Seen from above (looking down -Y), counter-clockwise means the face's normal points up.
            var up = Vector3.Cross(b - a, c - a).Y;
            Assert.True(up > 0f, $"triangle {t / 3} faces down");
            area += up * 0.5f;
        }

        // The square from -1 to 1 holds the disc of radius 1 that the fade draws.
        Assert.Equal(4f, area, 4);
        Assert.Equal(-1f, vertices.Where((_, i) => i % 3 == 0).Min());
        Assert.Equal(1f, vertices.Where((_, i) => i % 3 == 2).Max());
    }

    private static Vector3 Corner(float[] vertices, int index) => new(vertices[index * 3], vertices[(index * 3) + 1], vertices[(index * 3) + 2]);
}
