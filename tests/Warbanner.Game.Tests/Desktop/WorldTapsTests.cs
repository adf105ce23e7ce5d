/*
 * Checks how WorldTaps turns a press and release of the left button into a tap on an object in the
 * scene. Field builds a scene with a camera, a gold mine and a tower, and its Frame and Tap
 * methods play the pointer frame by frame. A test gets the pixel of a world point from PixelOf,
 * taps there and compares the returned object and the TapCounter counts. WorldTaps follows a press
 * over several frames, so one instance has to see the whole gesture.
 */
using System.Numerics;
using Warbanner.Desktop.Rendering;
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Tests.Desktop;

public class WorldTapsTests
{
    private const float Step = 1f / 60f;
    private static readonly Vector2 Screen = new(1280f, 720f);

    public sealed class TapCounter : Behaviour, ITapHandler
    {
        public int taps;

        public void OnTapped() => taps++;
    }

    private sealed class Field
    {
        public Field()
        {
            Scene = new Scene { RethrowBehaviourExceptions = true };
            Scene.Input.ScreenSize = Screen;
            var camera = Scene.Create("Main Camera").AddComponent<CameraRig>();
            // Tests work out a pixel once and use it over several frames, so the view must stay
            // where it is set here.
            camera.playerControl = false;
            camera.yaw = 90f;
            camera.pitch = 50f;
            camera.distance = 30f;
            Camera = camera;

            // A gold mine takes taps on its body, a child holding the collider.
            Mine = Scene.Create("Gold Mine");
            Mine.Transform.Position = new Vector3(0f, 0f, 0f);
            MineTaps = Mine.AddComponent<TapCounter>();
            var body = Scene.Create("Body", Mine);
            body.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);
            // Raised by half its height, the box stands on the ground, and the tests aim at its
            // middle, at height 2.
            body.Transform.LocalPosition = new Vector3(0f, 2f, 0f);

            Tower = Scene.Create("Tower");
            Tower.Transform.Position = new Vector3(0f, 0f, 12f);
            TowerTaps = Tower.AddComponent<TapCounter>();
            Tower.AddComponent<SphereCollider>().radius = 2f;
            Taps = new WorldTaps(new ViewCamera());
            // One step runs before a test asks for pixels or taps, so the new objects have been
            // through a frame.
            Scene.Step(Step);
        }

        public Scene Scene { get; }

        public CameraRig Camera { get; }

        public SceneObject Mine { get; }

        public TapCounter MineTaps { get; }

        public SceneObject Tower { get; }

        public TapCounter TowerTaps { get; }

        public WorldTaps Taps { get; }

        /// <summary>
        /// Projects through the camera rig, so it has to be called while the rig still exists; a
        /// point that cannot be projected fails the test.
        /// </summary>
        public Vector2 PixelOf(Vector3 world)
        {
            Assert.True(Camera.WorldToScreen(world, Screen, out var pixel));
            return pixel;
        }

        /// <summary>One frame as the window runs it: input fed, taps looked at, then the world steps.</summary>
        public SceneObject? Frame(Vector2 pointer, bool down)
        {
            Scene.Input.PointerPosition = pointer;
            Scene.Input.SetButton(PointerButton.Left, down);
            var tapped = Taps.Update(Scene);
            Scene.Step(Step);
            return tapped;
        }

        /// <summary>
        /// Presses, moves halfway with the button held, then releases, one frame each. The first
        /// two frames must report nothing, since a tap is known only at the release.
        /// </summary>
        public SceneObject? Tap(Vector2 from, Vector2 to)
        {
            Assert.Null(Frame(from, true));
            Assert.Null(Frame(Vector2.Lerp(from, to, 0.5f), true));
            return Frame(to, false);
        }
    }

    [Fact]
    public void A_tap_on_a_collider_reaches_the_nearest_object_with_a_tap_handler()
    {
        var field = new Field();
        var mine = field.PixelOf(new Vector3(0f, 2f, 0f));

        Assert.Same(field.Mine, field.Tap(mine, mine));
        Assert.Equal(1, field.MineTaps.taps);
        Assert.Equal(0, field.TowerTaps.taps);

        var tower = field.PixelOf(new Vector3(0f, 0.5f, 12f));
        // The pointer moves about 3.6 px between press and release, which still counts as a tap.
        Assert.Same(field.Tower, field.Tap(tower, tower + new Vector2(3f, -2f)));
        Assert.Equal(1, field.TowerTaps.taps);
        Assert.Same(field.Tower, field.Taps.LastTapped);
    }

    /// <summary>
    /// Moving 20 px along one axis is already enough to make the press a drag.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(0f, -20f)]
    public void A_press_that_moves_away_is_a_drag_not_a_tap(float dx, float dy)
    {
        var field = new Field();
        var mine = field.PixelOf(new Vector3(0f, 2f, 0f));

        Assert.Null(field.Tap(mine, mine + new Vector2(dx, dy)));
        Assert.Equal(0, field.MineTaps.taps);
    }

    [Fact]
    public void Taps_on_the_interface_on_bare_ground_or_on_a_disabled_handler_reach_nothing()
    {
        var field = new Field();
        var mine = field.PixelOf(new Vector3(0f, 2f, 0f));

        // A panel over the mine takes the tap.
        var hud = field.Scene.Create("HUD");
        // With the reference size equal to the screen, a canvas unit is one pixel, so the panel is
        // 400 px on a side.
        hud.AddComponent<Canvas>().referenceSize = Screen;
        var panel = field.Scene.Create("Panel", hud);
        var rect = panel.AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(400f, 400f);
        panel.AddComponent<Image>();
        // The new panel goes through a frame before the tap is tried against it.
        field.Scene.Step(Step);
        Assert.Null(field.Tap(mine, mine));
        panel.SetActive(false);
        field.Scene.Step(Step);

        // This pixel lies near a corner of the screen, away from both colliders.
        Assert.Null(field.Tap(new Vector2(5f, 710f), new Vector2(5f, 710f)));

        field.MineTaps.Enabled = false;
        Assert.Null(field.Tap(mine, mine));
        Assert.Equal(0, field.MineTaps.taps);

        field.MineTaps.Enabled = true;
        // The same tap works again, which shows that the panel and the disabled handler caused the
        // earlier misses.
        Assert.Same(field.Mine, field.Tap(mine, mine));
    }

    [Fact]
    public void Without_a_camera_rig_the_tap_uses_the_view_of_the_main_camera_object()
    {
        var field = new Field();
        var pixel = field.PixelOf(new Vector3(0f, 2f, 0f));
        // The pixel was taken above because PixelOf needs the rig. Its eye and direction are still
        // read below, before the next step, so that the tagged object looks from the same place
        // and the old pixel still meets the mine.
        field.Scene.Destroy(field.Camera.Owner);
        var holder = field.Scene.Create("Main Camera Object");
        holder.Tag = ViewCamera.MainCameraTag;
        holder.Transform.Position = field.Camera.Eye;
        holder.Transform.Rotation = MathUtil.LookRotation(field.Camera.Forward);
        field.Scene.Step(Step);

        Assert.Same(field.Mine, field.Tap(pixel, pixel));
    }
}
