using System.Numerics;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

/// <summary>Map shapes answer clicks by their outline, not their bounding box, and cut into triangles that cover them exactly.</summary>
public sealed class ShapeTapTests
{
    // A "C" opening to the right: its notch lies inside the bounding box but outside the shape.
    private static readonly List<Vector2> Hook =
    [
        new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(4, 3), new(4, 4), new(0, 4),
    ];

    private sealed class Tapped : Behaviour, IShapeTapHandler
    {
        public int Taps { get; private set; }

        public bool Accepts { get; set; } = true;

        public bool AcceptsTaps => Accepts;

        public void OnShapeTapped() => Taps++;
    }

    [Theory]
    [InlineData(0.5f, 2f, true)] // the back of the C
    [InlineData(3f, 0.5f, true)] // the lower arm
    [InlineData(3f, 2f, false)] // the notch, inside the bounding box
    [InlineData(5f, 2f, false)]
    public void A_click_lands_on_the_shape_only_inside_its_outline(float x, float y, bool lands)
    {
        var scene = new Scene(1) { RethrowBehaviourExceptions = true };
        var camera = scene.Create("Camera").AddComponent(new MapView { center = new Vector2(2f, 2f), viewHeight = 10.8f });
        var region = scene.Create("Region");
        region.Transform.Position = new Vector3(1f, -1f, 0f); // the shape's own points are moved with its object
        region.AddComponent(new ShapeSprite { points = [.. Hook.Select(p => p - new Vector2(1f, -1f))] });
        var tapped = region.AddComponent(new Tapped());
        scene.Step(1f / 60f);

        scene.Input.PointerPosition = camera.WorldToScreen(new Vector2(x, y), scene.Input.ScreenSize);
        scene.Input.SetButton(PointerButton.Left, true);
        scene.Step(1f / 60f);
        scene.Input.SetButton(PointerButton.Left, false);
        scene.Step(1f / 60f);

        Assert.Equal(lands ? 1 : 0, tapped.Taps);
        Assert.Equal(lands, region.GetComponent<ShapeSprite>()!.IsHovered);
    }

    [Fact]
    public void A_shape_whose_handler_refuses_taps_neither_lifts_nor_hears_the_click_and_the_one_under_it_does()
    {
        var scene = new Scene(1) { RethrowBehaviourExceptions = true };
        var camera = scene.Create("Camera").AddComponent(new MapView { viewHeight = 10f });
        List<Vector2> square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var under = scene.Create("Under");
        under.AddComponent(new ShapeSprite { points = square, sortOrder = 0 });
        var below = under.AddComponent(new Tapped());
        var over = scene.Create("Over");
        over.AddComponent(new ShapeSprite { points = square, sortOrder = 5 });
        var above = over.AddComponent(new Tapped { Accepts = false });
        scene.Step(1f / 60f);

        scene.Input.PointerPosition = camera.WorldToScreen(Vector2.Zero, scene.Input.ScreenSize);
        scene.Input.SetButton(PointerButton.Left, true);
        scene.Step(1f / 60f);

        Assert.Equal(0, above.Taps);
        Assert.Equal(1, below.Taps);
        Assert.False(over.GetComponent<ShapeSprite>()!.IsHovered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the same outline given clockwise
    public void Triangles_of_a_concave_shape_cover_its_area_exactly(bool clockwise)
    {
        var points = clockwise ? Enumerable.Reverse(Hook).ToList() : Hook;

        var triangles = PolygonMath.Triangulate(points);

        Assert.Equal((points.Count - 2) * 3, triangles.Count);
        var area = 0f;
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var a = points[triangles[t]];
            var b = points[triangles[t + 1]];
            var c = points[triangles[t + 2]];
            var twice = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            Assert.True(twice > 0f); // every triangle anticlockwise, none folded over
            area += twice / 2f;
        }

        Assert.Equal(10f, area, 3); // the 4 x 4 square less the 3 x 2 notch
    }
}
