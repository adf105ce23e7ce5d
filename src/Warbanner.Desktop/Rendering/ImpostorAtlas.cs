using System.Numerics;
using Raylib_cs;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Distant figures drawn as pictures. At a dozen pixels tall a posed figure costs a driver drawing on the
/// processor its hundred corners and two hundred triangles each, for an army most of the frame; a picture is two
/// triangles. Each picture is the figure's far mesh drawn once into a cell of this atlas, posed at one frame of
/// its stock pose, turned to one of sixteen headings to the eye and seen from the camera's height above it, lit
/// as the battle is; the figures then stand as rectangles facing the eye. The far mesh is what the figure showed
/// just before it shrank to a picture, so the change of level moves no outline.
/// </summary>
internal sealed class ImpostorAtlas : IDisposable
{
    /// <summary>Side of a cell: a figure at the largest distant size (24 pixels) fills it at about one texel a pixel.</summary>
    public const int CellPixels = 36;

    public const int CellsAcross = 64;

    /// <summary>Pictures drawn into the atlas in one frame at most; figures still waiting draw as meshes meanwhile.</summary>
    public const int NewPicturesPerFrame = 48;

    public const int Headings = 16;

    /// <summary>Degrees between the camera heights a picture is drawn for.</summary>
    public const float ElevationStep = 8f;

    /// <summary>Share of a picture's side left clear round the posed figure, so filtering never reads a neighbour's cell.</summary>
    public const float Border = 0.06f;

    private const float BakeDistance = 50f;

    private readonly RenderTexture2D target;
    private readonly ImpostorShader shader = new();
    private readonly Mesh square;
    private readonly ImpostorCells cells = new(CellsAcross * CellsAcross);
    private readonly PoseAtlas poses = new();
    private readonly ModelPose pose = new();
    private readonly Vector4[] frames = new Vector4[CellsAcross * CellsAcross];
    private readonly Request[] requests = new Request[NewPicturesPerFrame];
    private int requestCount;
    private Matrix4x4[] instances = new Matrix4x4[256];
    private int frame;
    private int newLeft;
    private ImpostorLight drawnUnder;

    public ImpostorAtlas()
    {
        target = Raylib.LoadRenderTexture(CellPixels * CellsAcross, CellPixels * CellsAcross);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        square = GpuMeshes.Upload(
            [-1f, -1f, 0f, 1f, -1f, 0f, 1f, 1f, 0f, -1f, 1f, 0f],
            [255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255],
            [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>Figures shown as pictures this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Starts a frame; a change of light or camera heading lets every picture go, to be drawn again.</summary>
    public void BeginFrame(in ImpostorLight light)
    {
        frame++;
        Count = 0;
        requestCount = 0;
        newLeft = NewPicturesPerFrame;
        if (light != drawnUnder)
        {
            drawnUnder = light;
            cells.Clear();
        }
    }

    /// <summary>Lets every picture go (the meshes they were drawn from are gone).</summary>
    public void Clear() => cells.Clear();

    /// <summary>
    /// Shows a figure as a picture of <paramref name="far"/> posed in <paramref name="clip"/> at <paramref name="time"/>;
    /// false when it has no picture this frame and must be drawn as a mesh.
    /// </summary>
    public bool TryAdd(GpuModel far, string clip, float time, in Matrix4x4 world, float size, Vector3 eye)
    {
        var middle = 0.5f * (far.Source.Min.Y + far.Source.Max.Y);
        var centre = Vector3.Transform(new Vector3(0f, middle, 0f), world);
        var toEye = eye - centre;
        var distance = toEye.Length();
        if (distance < 1e-3f)
        {
            return false;
        }

        var forward = Vector3.TransformNormal(Vector3.UnitZ, world);
        var facing = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var looking = MathF.Atan2(-toEye.X, -toEye.Z) * MathUtil.Rad2Deg;
        var heading = ImpostorFrames.Step(facing - looking, Headings);
        var elevation = Math.Clamp((int)MathF.Round(MathF.Asin(Math.Clamp(toEye.Y / distance, -1f, 1f)) * MathUtil.Rad2Deg / ElevationStep), 1, (int)(88f / ElevationStep));
        var poseFrame = ImpostorFrames.FrameOf(clip, time, out var poseTime);
        var key = new ImpostorKey(far.Source, clip, poseFrame, heading, elevation);
        if (!cells.TryGet(key, frame, ref newLeft, out var cell, out var mustDraw))
        {
            return false;
        }

        if (mustDraw)
        {
            var request = new Request(far, clip, poseTime, heading * (360f / Headings), elevation * ElevationStep, cell, middle);
            frames[cell] = Frame(ref request);
            requests[requestCount++] = request;
        }

        if (Count == instances.Length)
        {
            Array.Resize(ref instances, instances.Length * 2);
        }

        // The shader reads the matrix's columns: the figure's middle, the picture's cell in the atlas, then the
        // picture's own middle and half sides across and up the view, about the figure's middle.
        const float cellShare = 1f / CellsAcross;
        var u = cell % CellsAcross * cellShare;
        var v = cell / CellsAcross * cellShare;
        var picture = frames[cell] * size;
        instances[Count++] = new Matrix4x4(
            centre.X, u, picture.X, 0f,
            centre.Y, v, picture.Y, 0f,
            centre.Z, cellShare, picture.Z, 0f,
            0f, cellShare, picture.W, 0f);
        return true;
    }

    /// <summary>Draws this frame's new pictures into the atlas; called before anything of the frame is drawn on screen.</summary>
    public void DrawPictures(LitShader lit, Vector3 fogColour)
    {
        if (requestCount == 0)
        {
            return;
        }

        Span<Matrix4x4> groupMatrices = stackalloc Matrix4x4[ModelGroups.Count];
        poses.BeginFrame();
        for (var i = 0; i < requestCount; i++)
        {
            ref var request = ref requests[i];
            PoseOf(request, groupMatrices);
            request.Row = poses.Reserve(1);
            poses.Write(request.Row, groupMatrices);
        }

        poses.Upload();
        Raylib.BeginTextureMode(target);
        Rlgl.EnableDepthTest();
        Rlgl.EnableScissorTest();
        lit.SetPoseTexture(poses.Texture);
        lit.SetTint(Color.White);
        for (var i = 0; i < requestCount; i++)
        {
            ref var request = ref requests[i];
            var x = request.Cell % CellsAcross * CellPixels;
            var y = request.Cell / CellsAcross * CellPixels;
            Rlgl.Viewport(x, y, CellPixels, CellPixels);
            Rlgl.Scissor(x, y, CellPixels, CellPixels);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();

            var centre = new Vector3(0f, request.Middle, 0f);
            var eye = centre + (request.ToEye * BakeDistance);
            var frame = frames[request.Cell];
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(frame.X - frame.Z, frame.X + frame.Z, frame.Y - frame.W, frame.Y + frame.W, 1.0, BakeDistance * 2.0));
            Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, centre, Vector3.UnitY));
            lit.SetFrame(drawnUnder.SunDirection, drawnUnder.SunColour, drawnUnder.Ambient, eye, fogColour, new Vector2(1e4f, 2e4f));
            lit.SetPoseRow(request.Row);
            request.Model.DrawOne(lit.Material, Matrix4x4.Transpose(request.Turn));
        }

        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        lit.SetPoseRow(-1);
    }

    /// <summary>Draws this frame's pictures in the 3D pass, after the meshes.</summary>
    public unsafe void Draw(Vector3 eye, Vector3 fogColour, Vector2 fogRange)
    {
        if (Count == 0)
        {
            return;
        }

        shader.SetFrame(target.Texture, eye, fogColour, fogRange);
        fixed (Matrix4x4* first = instances)
        {
            Raylib.DrawMeshInstanced(square, shader.Material, first, Count);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(square);
        Raylib.UnloadRenderTexture(target);
        poses.Dispose();
        shader.Dispose();
    }

    private void PoseOf(in Request request, Span<Matrix4x4> groupMatrices)
    {
        StockPoses.Evaluate(request.Clip, request.PoseTime, pose);
        pose.ComputeGroupMatrices(request.Model.Source.Definition.Groups, groupMatrices);
    }

    /// <summary>
    /// Sets the picture's view (the eye's side and the figure's turn) and returns the rectangle the posed figure
    /// covers across and up that view, about its middle, with a border: its middle and half sides.
    /// </summary>
    private Vector4 Frame(ref Request request)
    {
        var yaw = drawnUnder.CameraYaw * MathUtil.Deg2Rad;
        var (sinYaw, cosYaw) = MathF.SinCos(yaw);
        var (sinUp, cosUp) = MathF.SinCos(request.Elevation * MathUtil.Deg2Rad);
        request.ToEye = -new Vector3(sinYaw * cosUp, -sinUp, cosYaw * cosUp);
        request.Turn = Matrix4x4.CreateRotationY(yaw + (request.Heading * MathUtil.Deg2Rad));

        // The same directions the shader turns the square by.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, request.ToEye));
        var up = Vector3.Cross(request.ToEye, right);
        var middle = new Vector3(0f, request.Middle, 0f);
        Span<Matrix4x4> groupMatrices = stackalloc Matrix4x4[ModelGroups.Count];
        PoseOf(request, groupMatrices);
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        var groups = request.Model.Source.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var corners = groups[g].Vertices;
            var placed = groupMatrices[(int)groups[g].Group] * request.Turn;
            for (var c = 0; c + 2 < corners.Length; c += 3)
            {
                var at = Vector3.Transform(new Vector3(corners[c], corners[c + 1], corners[c + 2]), placed) - middle;
                var flat = new Vector2(Vector3.Dot(at, right), Vector3.Dot(at, up));
                low = Vector2.Min(low, flat);
                high = Vector2.Max(high, flat);
            }
        }

        if (low.X > high.X)
        {
            low = high = Vector2.Zero;
        }

        // A figure is taller than it is wide: the picture fills its square cell both ways, and the rectangle it
        // stands in on screen is only as wide as the figure, for fewer pixels to shade.
        var half = Vector2.Max(new Vector2(0.05f), (high - low) * 0.5f) / (1f - (2f * Border));
        var mid = 0.5f * (low + high);
        return new Vector4(mid.X, mid.Y, half.X, half.Y);
    }

    private struct Request(GpuModel model, string clip, float poseTime, float heading, float elevation, int cell, float middle)
    {
        public GpuModel Model = model;
        public string Clip = clip;
        public float PoseTime = poseTime;
        public float Heading = heading;
        public float Elevation = elevation;
        public int Cell = cell;
        public float Middle = middle;
        public int Row;
        public Vector3 ToEye;
        public Matrix4x4 Turn;
    }
}
