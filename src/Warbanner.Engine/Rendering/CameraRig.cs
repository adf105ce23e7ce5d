using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// The battle camera: it looks down at <see cref="pitch"/> degrees onto <see cref="target"/> from
/// <see cref="distance"/> away. The player pans it with WASD, the arrows or a right-button drag,
/// zooms with the wheel towards the ground under the pointer, and Home brings back the first view,
/// all within the limits; with edge panning on, the pointer at the window's edge pans too, and a unit can be
/// followed (<see cref="Follow"/>) until the player moves the camera. A narrow or tall window steps back far enough that <see cref="fitWidth"/>
/// of the field still fits across it. It runs on real time so it still moves while paused.
/// </summary>
public sealed class CameraRig : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 45f;

    /// <summary>Degrees below the horizon.</summary>
    public float pitch = 50f;

    /// <summary>Compass heading of the view in degrees about +Y: 0 looks along +Z, 90 along +X (east).</summary>
    public float yaw = 90f;

    public float distance = 55f;

    /// <summary>The ground point the camera looks at.</summary>
    public Vector3 target;

    public float minX = -60f;
    public float maxX = 60f;
    public float minZ = -30f;
    public float maxZ = 30f;
    public float minDistance = 15f;
    public float maxDistance = 90f;

    /// <summary>Pan speed in units per second at a distance of 50 (it scales with the distance).</summary>
    public float panSpeed = 30f;

    /// <summary>Share of the distance one wheel step zooms.</summary>
    public float zoomStep = 0.12f;

    /// <summary>Width of the field, across the view, that the first view keeps in sight however narrow the window (0: none).</summary>
    public float fitWidth;

    /// <summary>Whether the player's keys, wheel and right-drag move this camera.</summary>
    public bool playerControl = true;

    public float nearPlane = 0.5f;
    public float farPlane = 500f;

    /// <summary>How quickly a followed unit is caught up with: the share of the gap closed is 1 - e^(-rate * seconds).</summary>
    public float followRate = 4f;

    /// <summary>Window pixels along each edge where the pointer pans the camera, when the player turned edge panning on.</summary>
    public float edgeMargin = 8f;

    private SceneObject? followed;
    private Vector2 firstPointer;
    private bool pointerSeen;
    private bool pointerMoved;

    private Vector2 lastPointer;
    private bool dragging;
    private Vector3 homeTarget;
    private float homeDistance;
    private float fittedAspect;
    private bool moved;

    /// <summary>Unit vector the camera looks along.</summary>
    public Vector3 Forward
    {
        get
        {
            var (sy, cy) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
            var (sp, cp) = MathF.SinCos(pitch * MathUtil.Deg2Rad);
            return new Vector3(sy * cp, -sp, cy * cp);
        }
    }

    public Vector3 Eye => target - (Forward * distance);

    /// <summary>Ground-plane forward (for panning with W/S) and right (A/D).</summary>
    public Vector3 PanForward
    {
        get
        {
            var (sy, cy) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
            return new Vector3(sy, 0f, cy);
        }
    }

    public Vector3 PanRight => Vector3.Cross(PanForward, Vector3.UnitY);

    /// <summary>View matrix in System.Numerics row-vector order.</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookAt(Eye, target, Vector3.UnitY);

    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, aspect, nearPlane, farPlane);

    /// <summary>The ray through a window pixel (pixels from the top left).</summary>
    public void ScreenPointToRay(Vector2 pixel, Vector2 screenSize, out Vector3 origin, out Vector3 direction)
    {
        var ndcX = (2f * pixel.X / MathF.Max(1f, screenSize.X)) - 1f;
        var ndcY = 1f - (2f * pixel.Y / MathF.Max(1f, screenSize.Y));
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        var forward = Forward;
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        origin = Eye;
        direction = Vector3.Normalize(forward + (right * (ndcX * tanHalf * aspect)) + (up * (ndcY * tanHalf)));
    }

    /// <summary>Where a window pixel meets the ground plane at <paramref name="groundHeight"/>; false above the horizon.</summary>
    public bool ScreenPointToGround(Vector2 pixel, Vector2 screenSize, out Vector3 point, float groundHeight = 0f)
    {
        ScreenPointToRay(pixel, screenSize, out var origin, out var direction);
        point = default;
        if (direction.Y > -1e-4f)
        {
            return false;
        }

        var t = (groundHeight - origin.Y) / direction.Y;
        point = origin + (direction * t);
        return t > 0f;
    }

    /// <summary>The window pixel of a world point; false when it is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 pixel) =>
        Project(View * Projection(screenSize.X / MathF.Max(1f, screenSize.Y)), world, screenSize, out pixel);

    /// <summary>
    /// <see cref="WorldToScreen"/> through a view and projection already multiplied, for callers placing many points
    /// in one frame (every health bar of a battle) that would otherwise build the camera's matrices for each.
    /// </summary>
    public static bool Project(in Matrix4x4 viewProjection, Vector3 world, Vector2 screenSize, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        pixel = default;
        if (clip.W <= 1e-5f)
        {
            return false;
        }

        pixel = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * screenSize.X, (0.5f - (clip.Y / clip.W * 0.5f)) * screenSize.Y);
        return true;
    }

    /// <summary>The unit the camera glides after until the player moves the camera or the unit is gone; null when none.</summary>
    public SceneObject? Following => followed is { IsAlive: true, ActiveInHierarchy: true } ? followed : null;

    /// <summary>Glides after <paramref name="unit"/> from now on; any camera input of the player ends it.</summary>
    public void Follow(SceneObject unit)
    {
        followed = unit;
        moved = true;
    }

    public void StopFollowing() => followed = null;

    /// <summary>Keeps the target and distance inside the limits.</summary>
    public void Clamp()
    {
        target.X = Math.Clamp(target.X, MathF.Min(minX, maxX), MathF.Max(minX, maxX));
        target.Z = Math.Clamp(target.Z, MathF.Min(minZ, maxZ), MathF.Max(minZ, maxZ));
        distance = Math.Clamp(distance, MathF.Min(minDistance, maxDistance), MathF.Max(minDistance, maxDistance));
    }

    protected internal override void OnEnabled() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<RenderRegistry>().Remove(this);

    protected internal override void OnStart()
    {
        Clamp();
        homeTarget = target;
        homeDistance = distance;
    }

    /// <summary>
    /// The distance at which <see cref="fitWidth"/> fits across a window of this shape: never nearer than the
    /// first view's own distance, so only windows narrower than it was set for step back.
    /// </summary>
    public float FittedDistance(float aspect)
    {
        var spread = 2f * MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f) * MathF.Max(0.1f, aspect);
        return fitWidth > 0f ? MathF.Max(homeDistance, fitWidth / spread) : homeDistance;
    }

    /// <summary>Back to the first view, fitted to the window's shape.</summary>
    public void ReturnHome(Vector2 screenSize)
    {
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        target = homeTarget;
        var fitted = FittedDistance(aspect);
        maxDistance = MathF.Max(maxDistance, fitted);
        distance = fitted;
        fittedAspect = aspect;
        moved = false;
        Clamp();
    }

    protected internal override void OnFrame()
    {
        if (!playerControl)
        {
            return;
        }

        var input = Scene.Input;
        var aspect = input.ScreenSize.X / MathF.Max(1f, input.ScreenSize.Y);
        if (input.WasKeyPressed(Key.Home))
        {
            followed = null;
        }

        if (input.WasKeyPressed(Key.Home) || (!moved && MathF.Abs(aspect - fittedAspect) > 1e-3f))
        {
            // Until the player moves it, the first view follows the window's shape (a resize, a tall window).
            ReturnHome(input.ScreenSize);
        }

        var before = (target, distance);
        var move = EdgePan(input);
        // While the keyboard focus is on a panel's button the arrows move it there; WASD still pans.
        var arrows = Scene.TryGetSystem<UI.UISystem>()?.FocusedButton is null;
        if (input.IsKeyHeld(Key.W) || (arrows && input.IsKeyHeld(Key.Up)))
        {
            move.Y += 1f;
        }

        if (input.IsKeyHeld(Key.S) || (arrows && input.IsKeyHeld(Key.Down)))
        {
            move.Y -= 1f;
        }

        if (input.IsKeyHeld(Key.D) || (arrows && input.IsKeyHeld(Key.Right)))
        {
            move.X += 1f;
        }

        if (input.IsKeyHeld(Key.A) || (arrows && input.IsKeyHeld(Key.Left)))
        {
            move.X -= 1f;
        }

        if (move != Vector2.Zero)
        {
            var step = panSpeed * (distance / 50f) * Time.UnscaledDelta;
            move = Vector2.Normalize(move) * step;
            target += (PanRight * move.X) + (PanForward * move.Y);
        }

        DragPan(input);
        if (input.Wheel != 0f)
        {
            ZoomTowards(input.PointerPosition, input.ScreenSize, MathF.Pow(1f - zoomStep, input.Wheel));
        }

        if (before != (target, distance))
        {
            // The player took the camera: a follow ends here.
            followed = null;
        }
        else if (Following is { } unit)
        {
            var at = unit.Transform.Position;
            var share = 1f - MathF.Exp(-followRate * Time.UnscaledDelta);
            target += new Vector3(at.X - target.X, 0f, at.Z - target.Z) * share;
        }

        Clamp();
        moved |= before != (target, distance);
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the ground point under the pointer where it is on the screen.</summary>
    public void ZoomTowards(Vector2 pointer, Vector2 screenSize, float factor)
    {
        var anchored = ScreenPointToGround(pointer, screenSize, out var before);
        distance = Math.Clamp(distance * factor, MathF.Min(minDistance, maxDistance), MathF.Max(minDistance, maxDistance));
        if (anchored && ScreenPointToGround(pointer, screenSize, out var after))
        {
            target += new Vector3(before.X - after.X, 0f, before.Z - after.Z);
        }
    }

    /// <summary>
    /// The pan the window's edges ask for when the player turned edge panning on: the pointer within the margin of
    /// an edge pans that way. Only once the pointer has moved, since a window reports a corner before it arrives.
    /// </summary>
    private Vector2 EdgePan(Input input)
    {
        var pointer = input.PointerPosition;
        if (!pointerSeen)
        {
            firstPointer = pointer;
            pointerSeen = true;
        }

        pointerMoved |= pointer != firstPointer;

        if (!pointerMoved || Scene.Services.TryGet<Services.Settings>() is not { EdgePanning: true })
        {
            return Vector2.Zero;
        }

        var size = input.ScreenSize;
        if (pointer.X < 0f || pointer.Y < 0f || pointer.X > size.X || pointer.Y > size.Y)
        {
            return Vector2.Zero;
        }

        var pan = Vector2.Zero;
        if (pointer.X <= edgeMargin) pan.X -= 1f;
        if (pointer.X >= size.X - edgeMargin) pan.X += 1f;
        if (pointer.Y <= edgeMargin) pan.Y += 1f;
        if (pointer.Y >= size.Y - edgeMargin) pan.Y -= 1f;
        return pan;
    }

    /// <summary>A right-button drag holds the ground under the pointer, as if pulling a map.</summary>
    private void DragPan(Input input)
    {
        var pointer = input.PointerPosition;
        if (!input.IsButtonHeld(PointerButton.Right))
        {
            dragging = false;
            return;
        }

        if (dragging)
        {
            var delta = pointer - lastPointer;
            var unitsPerPixel = 2f * distance * MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f) / MathF.Max(1f, input.ScreenSize.Y);
            var depthStretch = 1f / MathF.Max(0.2f, MathF.Sin(pitch * MathUtil.Deg2Rad));
            target += (PanRight * (-delta.X * unitsPerPixel)) + (PanForward * (delta.Y * unitsPerPixel * depthStretch));
        }

        dragging = true;
        lastPointer = pointer;
    }
}
