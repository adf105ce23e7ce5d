/*
 * Adds the battle's overlays in a 3D step and a window step. DrawWorld derives the camera's right
 * and up axes, turns depth writing and culling off, and passes the axes to the helpers that build
 * camera-facing quads and markers. DrawScreen projects floating texts to window pixels and draws
 * them with the UiPainter. The content comes from systems looked up in the scene, and a missing
 * system only leaves out its own overlays. The private lists and the one-run array are scratch
 * space reused from frame to frame.
 */
using System.Numerics;
using Raylib_cs;
using Warbanner.Desktop.Interface;
using Warbanner.Engine;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// What floats in the battle besides the models: health bars and level stars turned to the camera,
/// particles as soft camera-facing puffs, flashes of struck figures, and rising texts such as "+5".
/// </summary>
public sealed class WorldOverlayDrawer : IOverlayDrawer
{
    /// <summary>Floating texts never shrink below this many pixels, so a far "+5" can still be read.</summary>
    public const float MinTextPixels = 16f;

    /// <summary>A bar or row of stars far away is drawn larger, up to this factor, to stay this many pixels tall.</summary>
    public const float MinPlanePixels = 7f;

    /// <summary>Particles are never drawn smaller than this many pixels across, so sparks read as sparks.</summary>
    public const float MinParticlePixels = 3f;
    /// <summary>
    /// Limit for Growth: a bar that would be 2 pixels tall becomes 5, not the 7 that MinPlanePixels
    /// asks for.
    /// </summary>
    public const float MaxPlaneGrowth = 2.5f;

    private static readonly Color TextRim = new(0x2A, 0x1C, 0x12, 220);

    private readonly UiPainter painter;
    private readonly List<UIDrawItem> items = new();
    private readonly TextRun[] oneRun = new TextRun[1];
    private readonly List<FeedbackPlayer> flashers = new();

    public WorldOverlayDrawer(UiPainter painter) => this.painter = painter;

    public int WorldUIsDrawn { get; private set; }

    public int ParticlesDrawn { get; private set; }

    public void DrawWorld(FrameView view)
    {
        var eye = view.Camera.Eye;
        var forward = view.Camera.Forward;
        // Needs a forward that is not straight up or down, because there the cross product with
        // the Y axis has no length to normalise.
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);

        // Overlays are flat and often coplanar (a bar over its background): test depth, never write it, draw in order.
        Rlgl.DrawRenderBatchActive();
        // State changes act at once while batched vertices are drawn later, hence the flush just
        // before. Culling goes off so that flat pieces show whichever way their corners wind.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawRangeRings(view.Scene);
        DrawDomes(view.Scene);
        DrawHighlights(view.Scene, right, up);
        DrawWorldUIs(view, eye, right, up);
        DrawParticles(view, right, up);
        DrawFlashes(view.Scene, right, up);
        // What has been batched must be drawn while the depth mask is still off; flushing after
        // the next line would let the overlays write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawScreen(FrameView view)
    {
        var feedback = view.Scene.TryGetSystem<FeedbackSystem>();
        if (feedback is null)
        {
            return;
        }

        var texts = feedback.FloatingTexts;
        // Pixels covered by one unit at distance 1: a window 1080 high with a 60 degree field of
        // view gives 1080 / (2 * 0.577), about 935.
        var pixelsPerUnit = view.Height / (2f * MathF.Tan(view.Camera.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        var eye = view.Camera.Eye;
        for (var i = 0; i < texts.Length; i++)
        {
            ref readonly var text = ref texts[i];
            if (string.IsNullOrEmpty(text.Text) || !view.WorldToScreen(text.Position, out var pixel))
            {
                continue;
            }

            var colour = text.Color;
            if (colour.W <= 0.01f)
            {
                continue;
            }

            // With those 935 pixels, a text of size 0.5 is about 23 pixels at distance 20, while
            // at distance 40 its 12 are raised to 16. The floor of 0.1 avoids dividing by zero at
            // the eye.
            var size = MathF.Max(MinTextPixels, text.Size * pixelsPerUnit / MathF.Max(0.1f, Vector3.Distance(eye, text.Position)));
            oneRun[0] = new TextRun(text.Text, colour);
            var box = new RectF(pixel.X - 200f, pixel.Y - size, 400f, size * 2f);
            // The rim fades with the text: at half alpha, 220 becomes 110.
            var rim = TextRim with { A = (byte)(TextRim.A * colour.W) };
            // The rim pass goes first so that the plain pass lies over it. Its offset is 6% of the
            // text size but at least one pixel: 3 at size 50.
            painter.DrawText(oneRun, box, size, TextAlignment.MiddleCenter, false, new Vector2(MathF.Max(1f, size * 0.06f)), rim, Colour.White);
            painter.DrawText(oneRun, box, size, TextAlignment.MiddleCenter, false, Vector2.Zero, null, Colour.White);
        }
    }

    private void DrawWorldUIs(FrameView view, Vector3 eye, Vector3 right, Vector3 up)
    {
        // Reset before the early return, so a scene without a UI system reports 0 and not the
        // previous frame's count.
        WorldUIsDrawn = 0;
        var ui = view.Scene.TryGetSystem<UISystem>();
        if (ui is null)
        {
            return;
        }

        var pixelsPerUnit = view.Height / (2f * MathF.Tan(view.Camera.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        var worlds = ui.WorldUIs;
        for (var w = 0; w < worlds.Count; w++)
        {
            var world = worlds[w];
            if (!world.IsActiveAndEnabled || !world.Owner.ActiveInHierarchy || !OnScreen(view, world.Transform.Position))
            {
                continue;
            }

            ui.CollectWorldDrawList(world, items);
            if (items.Count == 0)
            {
                continue;
            }

            // The plane lies square to the view: its X along the screen's right, its Y along the screen's up.
            var grow = Growth(world, eye, pixelsPerUnit);
            var scale = world.Transform.LossyScale;
            // Only position and scale come from the transform; its rotation plays no part, because
            // the axes are the camera's. Growth multiplies both axes, so the proportions hold.
            var plane = new PlaneBasis(world.Transform.Position, right * (scale.X * grow), up * (scale.Y * grow));
            for (var i = 0; i < items.Count; i++)
            {
                DrawPlaneItem(plane, items[i]);
            }

            WorldUIsDrawn++;
        }
    }

    /// <summary>How much to enlarge a display so its plane stays readable however far the camera is.</summary>
    public static float Growth(WorldUI world, Vector3 eye, float pixelsPerUnit)
    {
        var distance = MathF.Max(0.1f, Vector3.Distance(eye, world.Transform.Position));
        var pixels = world.size.Y * world.Transform.LossyScale.Y * pixelsPerUnit / distance;
        // At 935 pixels per unit, a bar 0.2 units tall covers 4.7 pixels at distance 40 and grows
        // 1.5 times; at distance 100 it would need 3.7 and gets 2.5. Near bars stay at 1, as does
        // a height of zero or less.
        return pixels <= 0f ? 1f : Math.Clamp(MinPlanePixels / pixels, 1f, MaxPlaneGrowth);
    }

    private static bool OnScreen(FrameView view, Vector3 position)
    {
        if (!view.WorldToScreen(position, out var pixel))
        {
            return false;
        }

        // Only the anchor point is tested, so the margin keeps a display whose anchor is just past
        // the edge while part of it may still be in sight.
        const float margin = 80f;
        return pixel.X > -margin && pixel.Y > -margin && pixel.X < view.Width + margin && pixel.Y < view.Height + margin;
    }

    private void DrawPlaneItem(in PlaneBasis plane, in UIDrawItem item)
    {
        if (item.Kind != UIDrawKind.Image)
        {
            return;
        }

        var colour = UiPainter.ToColor(item.Colour);
        if (colour.A == 0)
        {
            return;
        }

        // The plane's Y grows upwards; the fill works in screen terms (Y down), so flip in and out.
        var rect = item.Rect;
        // Negating swaps the edges: a rect from Y 2 to 3 becomes -3 to -2, so its top, YMax,
        // supplies the new Y. The same step below turns the filled part back.
        var down = new RectF(rect.X, -rect.YMax, rect.Width, rect.Height);
        FillGeometry.Linear(down, item.FillMethod, item.FillOrigin, item.FillAmount, out var visibleDown, out var uv);
        if (visibleDown.Width <= 0f || visibleDown.Height <= 0f)
        {
            return;
        }

        var visible = new RectF(visibleDown.X, -visibleDown.YMax, visibleDown.Width, visibleDown.Height);
        var hasPicture = painter.Pictures.TryGet(item.Picture, out var texture);
        var topLeft = plane.At(visible.X, visible.YMax);
        var topRight = plane.At(visible.XMax, visible.YMax);
        var bottomRight = plane.At(visible.XMax, visible.Y);
        var bottomLeft = plane.At(visible.X, visible.Y);
        Quad(hasPicture ? texture.Id : Rlgl.GetTextureIdDefault(), topLeft, topRight, bottomRight, bottomLeft, uv, colour);
    }

    /// <summary>Each range circle as three close lines just over the ground, so it reads at any zoom.</summary>
    private static void DrawRangeRings(Scene scene)
    {
        var rings = scene.TryGetSystem<RenderRegistry>()?.Rings;
        if (rings is null)
        {
            return;
        }

        for (var i = 0; i < rings.Count; i++)
        {
            var ring = rings[i];
            if (!ring.IsActiveAndEnabled || ring.radius <= 0f)
            {
                continue;
            }

            // The height is set, not added, so the ring lies just above world height zero whatever
            // its owner's height. The 90 degree turn about X below lays the circle flat.
            var centre = ring.Owner.Transform.Position with { Y = 0.08f };
            var colour = UiPainter.ToColor(ring.colour);
            for (var k = -1; k <= 1; k++)
            {
                Raylib.DrawCircle3D(centre, ring.radius + (0.05f * k), Vector3.UnitX, 90f, colour);
            }
        }
    }

    /// <summary>
    /// Each highlighted object gets a ring at its feet, breathing a little so it catches the eye, and a marker
    /// pointing down at it from over its head: the marker keeps a few pixels' size when zoomed far out.
    /// </summary>
    private static void DrawHighlights(Scene scene, Vector3 right, Vector3 up)
    {
        var registry = scene.TryGetSystem<RenderRegistry>();
        if (registry is null || registry.Highlighted.Count == 0)
        {
            return;
        }

        var colour = UiPainter.ToColor(registry.HighlightColour);
        // Swings between 0 and 1 about once a second, at 6 radians per second, moving the inner
        // ring from 0.75 to 0.87 and the marker's tip from 2.9 to 3.05 in step.
        var pulse = 0.5f + (0.5f * MathF.Sin((float)Raylib.GetTime() * 6f));
        var list = registry.Highlighted;
        for (var i = 0; i < list.Count; i++)
        {
            var target = list[i];
            if (!SceneObject.Exists(target) || !target.ActiveInHierarchy)
            {
                continue;
            }

            var feet = target.Transform.Position;
            var centre = feet with { Y = feet.Y + 0.1f };
            var radius = 0.75f + (0.12f * pulse);
            for (var k = 0; k < 4; k++)
            {
                Raylib.DrawCircle3D(centre, radius + (0.05f * k), Vector3.UnitX, 90f, colour);
            }

            var tip = feet + new Vector3(0f, 2.9f + (0.15f * pulse), 0f);
            var half = right * 0.28f;
            var top = up * 0.45f;
            // Built from the camera's axes, so it faces the viewer point down, 0.56 wide and 0.45
            // tall in world units.
            Raylib.DrawTriangle3D(tip, tip + top + half, tip + top - half, colour);
        }
    }

    /// <summary>Each dome as a soft see-through sphere, lit by nothing but its own colour.</summary>
    private static void DrawDomes(Scene scene)
    {
        var domes = scene.TryGetSystem<RenderRegistry>()?.Domes;
        if (domes is null)
        {
            return;
        }

        for (var i = 0; i < domes.Count; i++)
        {
            var dome = domes[i];
            if (dome.IsActiveAndEnabled && dome.radius > 0f)
            {
                // Eight rings and 12 slices make a coarse ball. With culling off its inner side is
                // drawn too, so the dome also shows from within.
                Raylib.DrawSphereEx(dome.Owner.Transform.Position + dome.offset, dome.radius, 8, 12, UiPainter.ToColor(dome.colour));
            }
        }
    }

    private void DrawParticles(FrameView view, Vector3 right, Vector3 up)
    {
        ParticlesDrawn = 0;
        var system = view.Scene.TryGetSystem<ParticleSystem>();
        if (system is null || system.LiveCount == 0)
        {
            return;
        }

        var texture = painter.Pictures.TryGet("ui/circle", out var circle) ? circle.Id : Rlgl.GetTextureIdDefault();
        var live = system.Live;
        var eye = view.Camera.Eye;
        // World units per pixel at distance 1, about 0.00107 for 1080 pixels and 60 degrees. The
        // floor of 1 avoids dividing by a window height of zero.
        var unitsPerPixelAtOne = 2f * MathF.Tan(view.Camera.fieldOfView * MathUtil.Deg2Rad * 0.5f) / MathF.Max(1, view.Height);
        var whole = new RectF(0f, 0f, 1f, 1f);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var particle = ref live[i];
            var least = MinParticlePixels * unitsPerPixelAtOne * Vector3.Distance(eye, particle.Position);
            // At distance 50 the least size is 3 * 0.00107 * 50, about 0.16 units, so a spark of
            // 0.05 is widened to that. A size of zero stays zero and is skipped below.
            var half = particle.Size > 0f ? MathF.Max(particle.Size, least) * 0.5f : 0f;
            var colour = ToColor(particle.Color);
            if (half <= 0f || colour.A == 0)
            {
                continue;
            }

            var r = right * half;
            var u = up * half;
            var p = particle.Position;
            Quad(texture, p - r + u, p + r + u, p + r - u, p - r - u, whole, colour);
            ParticlesDrawn++;
        }
    }

    /// <summary>A struck figure glows for a moment in its flash colour.</summary>
    private void DrawFlashes(Scene scene, Vector3 right, Vector3 up)
    {
        var feedback = scene.TryGetSystem<FeedbackSystem>();
        if (feedback is null)
        {
            return;
        }

        flashers.Clear();
        feedback.GetFlashing(flashers);
        var texture = painter.Pictures.TryGet("ui/circle", out var circle) ? circle.Id : Rlgl.GetTextureIdDefault();
        var whole = new RectF(0f, 0f, 1f, 1f);
        for (var i = 0; i < flashers.Count; i++)
        {
            var player = flashers[i];
            var amount = player.FlashAmount;
            // Only alpha is scaled: an opaque flash colour at an amount of 1 gives 0.45, and the
            // puff thins out as the amount falls.
            var colour = ToColor(player.FlashColor * new Vector4(1f, 1f, 1f, 0.45f * amount));
            var p = player.Transform.Position + new Vector3(0f, 1f, 0f);
            var r = right * 0.6f;
            var u = up * 0.6f;
            Quad(texture, p - r + u, p + r + u, p + r - u, p - r - u, whole, colour);
        }
    }

    private static void Quad(uint texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, RectF uv, Color colour)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
        Rlgl.End();
        // Back to the default texture, so that shapes drawn next do not pick up this picture.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Right and Up carry the display's scale and growth and need not be unit vectors, so At takes
    /// item coordinates as they are, and (0, 0) is the display's own position.
    /// </summary>
    private readonly record struct PlaneBasis(Vector3 Origin, Vector3 Right, Vector3 Up)
    {
        public Vector3 At(float x, float y) => Origin + (Right * x) + (Up * y);
    }

    private static Color ToColor(Vector4 v) => UiPainter.ToColor(new Colour(v.X, v.Y, v.Z, v.W));
}
