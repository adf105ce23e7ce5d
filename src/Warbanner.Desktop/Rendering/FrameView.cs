using System.Numerics;
using Raylib_cs;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>What an overlay needs to draw this frame: the world, its camera and the window size.</summary>
public sealed class FrameView
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>The camera rig the frame is seen through (a default one when the scene has none).</summary>
    public CameraRig Camera { get; internal set; } = null!;

    public Camera3D Camera3D { get; internal set; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public Vector2 ScreenSize => new(Width, Height);

    /// <summary>Real seconds since the last frame.</summary>
    public float RealDelta { get; internal set; }

    /// <summary>The camera's view and projection for this frame's window size, multiplied once for every overlay.</summary>
    public Matrix4x4 ViewProjection { get; internal set; }

    public bool WorldToScreen(Vector3 world, out Vector2 pixel) => CameraRig.Project(ViewProjection, world, ScreenSize, out pixel);
}
