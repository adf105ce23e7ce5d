using System.Numerics;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Rendering;

public class CameraRigTests
{
    private static (Scene Scene, CameraRig Rig) World(Action<CameraRig>? configure = null)
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var rig = new CameraRig { target = Vector3.Zero, distance = 40f, yaw = 90f };
        configure?.Invoke(rig);
        scene.Create("Main Camera").AddComponent(rig);
        scene.Input.ScreenSize = new Vector2(1280, 720);
        scene.Step(1f / 60f);
        return (scene, rig);
    }

    [Theory]
    [InlineData(Key.W, 1f, 0f)]
    [InlineData(Key.Up, 1f, 0f)]
    [InlineData(Key.S, -1f, 0f)]
    [InlineData(Key.D, 0f, 1f)]
    [InlineData(Key.Left, 0f, -1f)]
    public void Keys_pan_along_the_view_on_the_ground(Key key, float alongX, float alongZ)
    {
        var (scene, rig) = World();

        scene.Input.SetKey(key, true);
        for (var i = 0; i < 30; i++)
        {
            scene.Step(1f / 60f);
        }

        // Looking east (+X), forward is +X and the screen's right is +Z; 0.5 s at 30 u/s scaled by 40/50.
        Assert.Equal(12f * alongX, rig.target.X, 1);
        Assert.Equal(12f * alongZ, rig.target.Z, 1);
        Assert.Equal(0f, rig.target.Y);
    }

    [Fact]
    public void Panning_and_zooming_stop_at_the_limits_and_work_while_paused()
    {
        var (scene, rig) = World(r =>
        {
            r.maxX = 5f;
            r.minDistance = 20f;
            r.maxDistance = 60f;
        });
        scene.Time.Scale = 0f;

        scene.Input.SetKey(Key.W, true);
        for (var i = 0; i < 120; i++)
        {
            scene.Input.Wheel = 3f;
            scene.Step(1f / 60f);
        }

        Assert.Equal(5f, rig.target.X);
        Assert.Equal(20f, rig.distance);

        for (var i = 0; i < 60; i++)
        {
            scene.Input.Wheel = -3f;
            scene.Step(1f / 60f);
        }

        Assert.Equal(60f, rig.distance);
    }

    [Fact]
    public void A_right_drag_keeps_the_ground_under_the_pointer()
    {
        var (scene, rig) = World();
        var start = new Vector2(640, 360);
        Assert.True(rig.ScreenPointToGround(start, scene.Input.ScreenSize, out var grabbed));

        scene.Input.PointerPosition = start;
        scene.Input.SetButton(PointerButton.Right, true);
        scene.Step(1f / 60f);
        var end = new Vector2(740, 360);
        scene.Input.PointerPosition = end;
        scene.Step(1f / 60f);
        scene.Input.SetButton(PointerButton.Right, false);
        scene.Step(1f / 60f);

        Assert.True(rig.ScreenPointToGround(end, scene.Input.ScreenSize, out var under));
        Assert.True(Vector3.Distance(grabbed, under) < 0.6f, $"grabbed {grabbed}, now under the pointer {under}");
        Assert.False(scene.Input.IsButtonHeld(PointerButton.Right));
    }

    private static void Steps(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(1f / 60f);
        }
    }

    // pointer x, y (1280 x 720 window), edge panning on; expected pan along X (forward) and Z (right) in half a second
    public static TheoryData<float, float, bool, float, float> Edges => new()
    {
        { 2, 360, true, 0, -12 },
        { 1279, 360, true, 0, 12 },
        { 640, 1, true, 12, 0 },
        { 640, 716, true, -12, 0 },
        { 1, 1, true, 8.485f, -8.485f },
        { 40, 360, true, 0, 0 },       // off the edge
        { 2, 360, false, 0, 0 },       // the setting is off
        { -30, 360, true, 0, 0 },      // the pointer left the window
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void With_edge_panning_on_the_pointer_at_an_edge_pans_that_way(float x, float y, bool on, float alongX, float alongZ)
    {
        var (scene, rig) = World();
        scene.Services.Set(new Settings { EdgePanning = on });
        scene.Input.PointerPosition = new Vector2(x, y);

        Steps(scene, 30);

        Assert.Equal(alongX, rig.target.X, 1);
        Assert.Equal(alongZ, rig.target.Z, 1);
    }

    [Fact]
    public void A_pointer_that_never_moved_does_not_pan_from_the_corner_a_window_reports_first()
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        scene.Services.Set(new Settings { EdgePanning = true });
        scene.Input.ScreenSize = new Vector2(1280, 720);
        var rig = scene.Create("Main Camera").AddComponent(new CameraRig { target = Vector3.Zero, distance = 40f, yaw = 90f });

        Steps(scene, 30);

        Assert.Equal(Vector3.Zero, rig.target);
    }

    [Fact]
    public void A_followed_unit_is_glided_after_until_the_player_moves_the_camera_or_the_unit_is_gone()
    {
        var (scene, rig) = World();
        var hero = scene.Create("Hero");
        hero.Transform.Position = new Vector3(20f, 0f, -10f);

        rig.Follow(hero);
        scene.Step(1f / 60f);
        // Smoothly: a frame closes only a small share of the gap.
        Assert.InRange(rig.target.X, 0.5f, 3f);
        Steps(scene, 120);
        Assert.True(Vector3.Distance(rig.target, hero.Transform.Position) < 0.1f, $"the camera looks at {rig.target}");

        hero.Transform.Position = new Vector3(30f, 0f, 0f);
        Steps(scene, 120);
        Assert.True(Vector3.Distance(rig.target, hero.Transform.Position) < 0.1f, "it keeps following as the unit walks");

        // A pan key ends the follow: the hero walks on without the camera.
        scene.Input.SetKey(Key.S, true);
        scene.Step(1f / 60f);
        scene.Input.SetKey(Key.S, false);
        Assert.Null(rig.Following);
        var left = rig.target;
        hero.Transform.Position = new Vector3(-30f, 0f, 0f);
        Steps(scene, 60);
        Assert.Equal(left, rig.target);

        rig.Follow(hero);
        scene.Destroy(hero);
        Steps(scene, 2);
        Assert.Null(rig.Following);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 700f)]
    [InlineData(1200f, 80f)]
    public void Screen_points_and_ground_points_map_back_and_forth(float x, float y)
    {
        var (scene, rig) = World(r => r.target = new Vector3(-10f, 0f, 4f));
        var size = scene.Input.ScreenSize;

        Assert.True(rig.ScreenPointToGround(new Vector2(x, y), size, out var ground));
        Assert.True(rig.WorldToScreen(ground, size, out var pixel));

        Assert.Equal(0f, ground.Y, 3);
        Assert.True(Vector2.Distance(new Vector2(x, y), pixel) < 0.5f, $"{x},{y} came back as {pixel}");
        if (x == 640f && y == 360f)
        {
            Assert.True(Vector3.Distance(rig.target, ground) < 1e-3f);
        }
    }

    [Fact]
    public void The_sky_above_the_horizon_meets_no_ground()
    {
        var (scene, rig) = World(r => r.pitch = 10f);

        Assert.False(rig.ScreenPointToGround(new Vector2(640, 0), scene.Input.ScreenSize, out _));
    }

    [Theory]
    [InlineData(1000f, 200f, 1f)]
    [InlineData(300f, 600f, 2f)]
    [InlineData(640f, 360f, -2f)]
    public void The_wheel_zooms_towards_the_ground_under_the_pointer(float x, float y, float wheel)
    {
        var (scene, rig) = World();
        var pointer = new Vector2(x, y);
        Assert.True(rig.ScreenPointToGround(pointer, scene.Input.ScreenSize, out var before));
        var distance = rig.distance;

        scene.Input.PointerPosition = pointer;
        scene.Input.Wheel = wheel;
        scene.Step(1f / 60f);

        Assert.NotEqual(distance, rig.distance);
        Assert.True(rig.ScreenPointToGround(pointer, scene.Input.ScreenSize, out var after));
        Assert.Equal(before.X, after.X, 2);
        Assert.Equal(before.Z, after.Z, 2);
    }

    [Theory]
    [InlineData(1280f, 720f, 40f)]
    [InlineData(720f, 1280f, 124f)]
    [InlineData(1000f, 1000f, 69.75f)]
    public void The_first_view_steps_back_in_a_narrow_window_to_keep_the_width_in_sight(float width, float height, float expected)
    {
        var (scene, rig) = World(r =>
        {
            r.fitWidth = 40f;
            r.fieldOfView = 32f;
            r.maxDistance = 60f;
        });
        scene.Input.ScreenSize = new Vector2(width, height);
        scene.Step(1f / 60f);

        Assert.Equal(expected, rig.distance, 0);
        var spread = 2f * rig.distance * MathF.Tan(rig.fieldOfView * MathUtil.Deg2Rad * 0.5f) * (width / height);
        Assert.True(spread >= 40f - 0.01f);
    }

    [Fact]
    public void Home_brings_back_the_first_view_after_panning_and_zooming()
    {
        var (scene, rig) = World();
        var home = (rig.target, rig.distance);
        scene.Input.SetKey(Key.W, true);
        scene.Input.Wheel = 2f;
        scene.Step(1f / 60f);
        scene.Input.SetKey(Key.W, false);
        scene.Step(1f / 60f);
        Assert.NotEqual(home, (rig.target, rig.distance));

        // A resize after the player moved leaves their view alone; Home fits the first view to the new shape.
        scene.Input.ScreenSize = new Vector2(1920, 1080);
        scene.Step(1f / 60f);
        Assert.NotEqual(home, (rig.target, rig.distance));
        scene.Input.TapKey(Key.Home);
        scene.Step(1f / 60f);
        Assert.Equal(home, (rig.target, rig.distance));
    }
}
