using System.Numerics;
using Raylib_cs;
using Warbanner.Engine;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Draws one world: sky, every model (one instanced draw per model, side and level of detail, and the distant
/// figures as pictures), the ground under the "Battleground" objects, blob shadows, then the overlays.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public const string GroundTag = "Battleground";

    /// <summary>A model drawn smaller than this many pixels tall uses its far mesh, without the smallest parts.</summary>
    public const float FarMeshPixels = 48f;

    /// <summary>
    /// A model drawn smaller than this many pixels tall uses its distant mesh, only its big blocks; a posed figure
    /// is shown as a picture of its far mesh instead.
    /// </summary>
    public const float DistantMeshPixels = 24f;

    /// <summary>
    /// A figure taller than this (a spear held up, a lance) turns to a picture when a man beside it would: detail
    /// shows in the body, and the picture's cell has room for the rest.
    /// </summary>
    public const float PictureHeight = 2.3f;

    private static readonly Color SkyTop = new(0x9C, 0xC8, 0xF0, 255);
    private static readonly Color SkyBottom = new(0xE8, 0xF1, 0xF8, 255);
    private static readonly Vector3 FogColour = new(SkyBottom.R / 255f, SkyBottom.G / 255f, SkyBottom.B / 255f);

    private readonly ModelLibrary library;
    private readonly LitShader shader;
    private readonly GroundShaders groundShaders;
    private readonly Dictionary<(ModelDefinition, ModelTeam, ModelDetail), GpuModel> models = new();
    private readonly List<GpuModel> used = new();
    private readonly FlatField field;
    private readonly List<GroundChunk> hills = new();
    private readonly List<GroundChunk> shaped = new();
    private Terrain? shapedFor;
    private readonly Mesh shadowDisc;
    private readonly ModelPose pose = new();
    private readonly PoseAtlas atlas = new();
    private readonly ImpostorAtlas pictures = new();
    private Vector2 fogRange;
    private int[] poseRows = new int[32];
    private readonly FrameView view = new();
    private readonly List<SceneObject> grounds = new();
    private Matrix4x4[] shadows = new Matrix4x4[256];
    private int shadowCount;
    private SidePalette palette;

    public SceneRenderer(ModelLibrary library)
    {
        this.library = library;
        shader = new LitShader();
        groundShaders = new GroundShaders();
        field = new FlatField();
        hills.AddRange(FieldMesh.BuildHills());
        var disc = ShadowDisc.Build();
        shadowDisc = GpuMeshes.Upload(disc.Vertices, disc.Colours, disc.Indices, disc.Picture);
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Which camera each world is drawn through (shared with the tap handling, so taps hit what is seen).</summary>
    public ViewCamera Cameras { get; } = new();

    /// <summary>Poses every posed model before its own pose is looked at (the animation hook).</summary>
    public IPoseSource? PoseSource { get; set; }

    public List<IOverlayDrawer> Overlays { get; } = new();

    /// <summary>Told when the side palette changes, before anything of that frame is drawn (pictures made of models are made again).</summary>
    public event Action? PaletteChanged;

    /// <summary>Models named by renderers but missing from the library, reported once each.</summary>
    public HashSet<string> MissingModels { get; } = new(StringComparer.Ordinal);

    public void Draw(Scene scene, int width, int height, float realDelta)
    {
        Stats.Reset();
        Stats.Objects = scene.ObjectCount;
        var registry = scene.GetSystem<RenderRegistry>();
        var rig = Cameras.For(scene);
        var camera = new Camera3D(rig.Eye, rig.target, Vector3.UnitY, rig.fieldOfView, CameraProjection.Perspective);
        view.Scene = scene;
        view.Camera = rig;
        view.Camera3D = camera;
        view.Width = width;
        view.Height = height;
        view.ViewProjection = rig.View * rig.Projection(width / (float)Math.Max(1, height));
        view.RealDelta = realDelta;
        FollowPalette(scene.Services.TryGet<Settings>()?.Palette ?? SidePalette.Standard);

        var light = LightOf(registry.Sun, rig);
        pictures.BeginFrame(light);
        Gather(registry, rig, width, height);
        // New pictures of distant figures are drawn into their atlas before the frame's own drawing starts.
        pictures.DrawPictures(shader, FogColour);

        DrawSky(rig, width, height);
        Rlgl.SetClipPlanes(rig.nearPlane, rig.farPlane);
        Raylib.BeginMode3D(camera);
        SetLighting(light, rig);
        // Models before the ground: the ground under the figures then fails the depth test before it is shaded,
        // which a driver drawing on the processor feels. The blob shadows need the ground beneath them.
        DrawModels();
        pictures.Draw(rig.Eye, FogColour, fogRange);
        DrawGround(scene, view.ViewProjection);
        DrawShadows();

        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].DrawWorld(view);
        }

        Raylib.EndMode3D();
        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].DrawScreen(view);
        }
    }

    /// <summary>
    /// Renders <paramref name="modelName"/> in the player's colours, seen from the front and a little above and
    /// filling most of a new square texture (a button's portrait). With <paramref name="card"/> the figure
    /// stands on a rounded card of that colour; without, on a clear background. False for an unknown model.
    /// </summary>
    public bool TryRenderPortrait(string modelName, int size, Color? card, out RenderTexture2D portrait)
    {
        portrait = default;
        // "models/knight@red" paints the figure in another side's colours (an enemy speaker's portrait).
        var team = ModelTeam.Player;
        var at = modelName.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!ModelTeams.TryParse(modelName[(at + 1)..], out team))
            {
                return false;
            }

            modelName = modelName[..at];
        }

        var definition = library.Find(modelName);
        if (definition is null)
        {
            return false;
        }

        using var model = new GpuModel(ModelMeshBuilder.Build(definition, team, ModelDetail.Full, palette));
        var min = model.Source.Min;
        var max = model.Source.Max;
        var centre = (min + max) * 0.5f;
        var extent = max - min;
        // Frame the figure's height, or its breadth up to a little more than its height: a long lance may be cut.
        var breadth = MathF.Min(MathF.Max(extent.X, extent.Z), extent.Y * 1.25f);
        var half = MathF.Max(0.3f, MathF.Max(extent.Y, breadth) * 0.5f) * 1.12f;
        const float fieldOfView = 30f;
        var distance = (half / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad)) + (MathF.Max(extent.X, extent.Z) * 0.5f);
        var eye = centre + (Vector3.Normalize(new Vector3(0.45f, 0.3f, -1f)) * distance);
        portrait = Raylib.LoadRenderTexture(size, size);
        Raylib.SetTextureFilter(portrait.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(portrait);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        if (card is { } colour)
        {
            var inset = size * 0.02f;
            var box = new Rectangle(inset, inset, size - (2f * inset), size - (2f * inset));
            Raylib.DrawRectangleRounded(box, 0.12f, 8, colour);
            Raylib.DrawRectangleRoundedLinesEx(box, 0.12f, 8, size * 0.02f, new Color(0x8A, 0x5A, 0x33, 200));
        }

        Rlgl.SetClipPlanes(0.05, distance * 4f);
        Raylib.BeginMode3D(new Camera3D(eye, centre, Vector3.UnitY, fieldOfView, CameraProjection.Perspective));
        shader.SetFrame(Light.DefaultDirection, new Vector3(0.85f, 0.8f, 0.72f), new Vector3(0.5f, 0.55f, 0.65f), eye, FogColour, new Vector2(1e4f, 2e4f));
        shader.SetTint(Color.White);
        shader.SetPoseRow(-1);
        model.Add(Matrix4x4.Identity);
        model.Draw(shader.Material);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return true;
    }

    public void Dispose()
    {
        atlas.Dispose();
        pictures.Dispose();
        foreach (var model in models.Values)
        {
            model.Dispose();
        }

        field.Dispose();
        foreach (var chunk in hills)
        {
            chunk.Dispose();
        }

        DisposeShaped();

        Raylib.UnloadMesh(shadowDisc);
        groundShaders.Dispose();
        shader.Dispose();
    }

    /// <summary>
    /// A change of palette in the settings shows from the next frame on: the side colours are in the meshes'
    /// corners, so every mesh built is let go and each is built again, in the new colours, when next drawn.
    /// </summary>
    private void FollowPalette(SidePalette wanted)
    {
        if (wanted == palette)
        {
            return;
        }

        palette = wanted;
        for (var i = 0; i < used.Count; i++)
        {
            used[i].Clear();
        }

        used.Clear();
        foreach (var model in models.Values)
        {
            model.Dispose();
        }

        models.Clear();
        pictures.Clear();
        PaletteChanged?.Invoke();
    }

    private void DrawModels()
    {
        if (poseRows.Length < used.Count)
        {
            Array.Resize(ref poseRows, used.Count * 2);
        }

        atlas.BeginFrame();
        for (var i = 0; i < used.Count; i++)
        {
            poseRows[i] = used[i].WritePoses(atlas);
        }

        atlas.Upload();
        if (atlas.RowsUsed > 0)
        {
            shader.SetPoseTexture(atlas.Texture);
        }

        shader.SetTint(Color.White);
        for (var i = 0; i < used.Count; i++)
        {
            shader.SetPoseRow(poseRows[i]);
            used[i].Draw(shader.Material);
            Stats.DrawCalls++;
        }

        shader.SetPoseRow(-1);
    }

    /// <summary>The sky fades from blue overhead to haze at the horizon, where the fog meets it.</summary>
    private static void DrawSky(CameraRig rig, int width, int height)
    {
        Raylib.ClearBackground(SkyBottom);
        var tanHalf = MathF.Tan(rig.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var horizon = (height * 0.5f) - (MathF.Tan(rig.pitch * MathUtil.Deg2Rad) / tanHalf * height * 0.5f);
        if (horizon > 1f)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Min(horizon, height), SkyTop, SkyBottom);
        }
    }

    /// <summary>The sun and sky of the world as the shader takes them, with the camera's heading the pictures are drawn for.</summary>
    private static ImpostorLight LightOf(Light? sun, CameraRig rig)
    {
        var direction = sun?.direction ?? Light.DefaultDirection;
        var sunColour = Colour(sun?.colour, new Vector3(1f, 0.94f, 0.84f)) * (sun?.intensity ?? 1f);
        var ambient = Colour(sun?.ambient, new Vector3(0.55f, 0.62f, 0.74f));
        return new ImpostorLight(direction, sunColour * 0.75f, ambient * 0.8f, rig.yaw);
    }

    private void SetLighting(in ImpostorLight light, CameraRig rig)
    {
        var far = MathF.Max(rig.distance * 2.2f, 120f);
        fogRange = new Vector2(far * 0.45f, far * 1.6f);
        shader.SetFrame(light.SunDirection, light.SunColour, light.Ambient, rig.Eye, FogColour, fogRange);
        groundShaders.SetFrame(light.SunDirection, light.SunColour, light.Ambient, rig.Eye, FogColour, fogRange);
    }

    private void Gather(RenderRegistry registry, CameraRig rig, int width, int height)
    {
        for (var i = 0; i < used.Count; i++)
        {
            used[i].Clear();
        }

        used.Clear();
        shadowCount = 0;
        var viewProjection = view.ViewProjection;
        var eye = rig.Eye;
        var pixelsPerUnitAtOne = height / (2f * MathF.Tan(rig.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        Span<Matrix4x4> groupMatrices = stackalloc Matrix4x4[ModelGroups.Count];
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.visible || !renderer.Owner.ActiveInHierarchy)
            {
                continue;
            }

            var near = ModelFor(renderer, ModelDetail.Full);
            if (near is null)
            {
                continue;
            }

            var world = Matrix4x4.CreateScale(renderer.scale) * renderer.Transform.LocalToWorld;
            var centre = world.Translation;
            var size = renderer.scale * MaxScale(renderer.Transform.LossyScale);
            var reach = MathF.Max(near.Source.Max.Length(), near.Source.Min.Length()) * size;
            if (!InView(viewProjection, centre, reach))
            {
                Stats.ModelsCulled++;
                continue;
            }

            var modelHeight = near.Source.Max.Y - near.Source.Min.Y;
            var pixelsPerUnit = size * pixelsPerUnitAtOne / MathF.Max(0.1f, Vector3.Distance(eye, centre));
            var pixelsTall = modelHeight * pixelsPerUnit;
            if (MathF.Min(modelHeight, PictureHeight) * pixelsPerUnit < DistantMeshPixels && TryPicture(renderer, world, size, eye, out var far))
            {
                Stats.ModelsDrawn++;
                Stats.Pictures++;
                Stats.Triangles += 2;
                if (renderer.castsShadow && far.Source.ShadowRadius > 0f)
                {
                    AddShadow(centre, far.Source.ShadowRadius * size);
                }

                continue;
            }

            var gpu = pixelsTall >= FarMeshPixels ? near
                : ModelFor(renderer, pixelsTall >= DistantMeshPixels ? ModelDetail.Far : ModelDetail.Distant)!;

            if (gpu.Count == 0)
            {
                used.Add(gpu);
            }

            if (gpu.IsPosed || renderer.PoseSource is not null || PoseSource is not null)
            {
                pose.Reset();
                var posed = renderer.PoseSource?.TryPose(renderer, pose) == true || PoseSource?.TryPose(renderer, pose) == true;
                if (!posed)
                {
                    StockPoses.Evaluate(renderer.PoseName, renderer.PoseTime, pose);
                }

                pose.ComputeGroupMatrices(gpu.Source.Definition.Groups, groupMatrices);
                gpu.Add(groupMatrices, world);
            }
            else
            {
                gpu.Add(world);
            }

            Stats.ModelsDrawn++;
            Stats.Triangles += gpu.Source.TriangleCount;
            if (renderer.castsShadow && gpu.Source.ShadowRadius > 0f)
            {
                AddShadow(centre, gpu.Source.ShadowRadius * renderer.scale * MaxScale(renderer.Transform.LossyScale));
            }
        }
    }

    /// <summary>
    /// Shows a distant posed figure as a picture of its far mesh, in the stock pose its animator or renderer plays.
    /// Figures posed some other way (their own pose source) and gates, whose leaves belong with their walls, stay meshes.
    /// </summary>
    private bool TryPicture(ModelRenderer renderer, in Matrix4x4 world, float size, Vector3 eye, out GpuModel far)
    {
        far = null!;
        if (renderer.PoseSource is not null || (PoseSource is not null and not AnimatorPoseSource))
        {
            return false;
        }

        if (PoseSource is null || !AnimatorPoseSource.TryStockPose(renderer, out var clip, out var time))
        {
            clip = renderer.PoseName;
            time = renderer.PoseTime;
        }

        if (!ImpostorFrames.Shows(clip))
        {
            return false;
        }

        far = ModelFor(renderer, ModelDetail.Far)!;
        return far.IsPosed && pictures.TryAdd(far, clip, time, world, size, eye);
    }

    private GpuModel? ModelFor(ModelRenderer renderer, ModelDetail detail)
    {
        var definition = renderer.Resolve(library);
        if (definition is null)
        {
            if (renderer.model.Length > 0 && MissingModels.Add(renderer.model))
            {
                renderer.Scene.Log.Warning($"no model '{renderer.model}' in content/models (on {renderer.Owner.Path})");
            }

            return null;
        }

        var key = (definition, renderer.Team, detail);
        if (!models.TryGetValue(key, out var gpu))
        {
            gpu = new GpuModel(ModelMeshBuilder.Build(definition, renderer.Team, detail, palette));
            models.Add(key, gpu);
        }

        return gpu;
    }

    private static bool InView(in Matrix4x4 viewProjection, Vector3 centre, float radius)
    {
        var clip = Vector4.Transform(new Vector4(centre, 1f), viewProjection);
        var margin = radius + 1f;
        if (clip.W < -margin)
        {
            return false;
        }

        var w = MathF.Max(clip.W, 0.01f);
        var slack = 1f + (margin / w * 2.5f);
        return MathF.Abs(clip.X / w) <= slack && MathF.Abs(clip.Y / w) <= slack;
    }

    private void AddShadow(Vector3 centre, float radius)
    {
        if (shadowCount == shadows.Length)
        {
            Array.Resize(ref shadows, shadows.Length * 2);
        }

        var m = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(centre.X, centre.Y + 0.05f, centre.Z);
        shadows[shadowCount++] = Matrix4x4.Transpose(m);
    }

    private void DrawGround(Scene scene, in Matrix4x4 viewProjection)
    {
        grounds.Clear();
        scene.FindAllWithTag(GroundTag, grounds);
        for (var i = 0; i < grounds.Count; i++)
        {
            var owner = grounds[i];
            if (!owner.ActiveInHierarchy)
            {
                continue;
            }

            var position = owner.Transform.Position;
            var terrain = owner.GetComponent<Terrain>();
            if (terrain is null)
            {
                groundShaders.SetFieldPicture(field.Picture);
                DrawChunks(field.Chunks, position, viewProjection, groundShaders.Flat);
            }
            else
            {
                DrawChunks(ShapedGround(terrain), position, viewProjection, groundShaders.Shaped);
            }

            DrawChunks(hills, position, viewProjection, groundShaders.Shaped);
        }
    }

    private unsafe void DrawChunks(List<GroundChunk> chunks, Vector3 position, in Matrix4x4 viewProjection, Material material)
    {
        var at = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(position));
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (!InView(viewProjection, position + chunk.Centre, chunk.Radius))
            {
                Stats.GroundCulled++;
                continue;
            }

            Raylib.DrawMeshInstanced(chunk.Mesh, material, &at, 1);
            Stats.DrawCalls++;
        }
    }

    // A field of its own shape is built when its scene is first drawn and kept until another takes its place.
    private List<GroundChunk> ShapedGround(Terrain terrain)
    {
        if (shapedFor != terrain)
        {
            DisposeShaped();
            shapedFor = terrain;
            shaped.AddRange(FieldMesh.BuildField(terrain));
            shaped.AddRange(FieldMesh.BuildWater(terrain));
        }

        return shaped;
    }

    private void DisposeShaped()
    {
        foreach (var chunk in shaped)
        {
            chunk.Dispose();
        }

        shaped.Clear();
        shapedFor = null;
    }

    private unsafe void DrawShadows()
    {
        if (shadowCount == 0)
        {
            return;
        }

        // Overlapping shadows must not hide each other, so they test depth but do not write it.
        groundShaders.SetShadowTint(new Color(255, 255, 255, 110));
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* first = shadows)
        {
            Raylib.DrawMeshInstanced(shadowDisc, groundShaders.Shadow, first, shadowCount);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Stats.DrawCalls++;
    }

    private static float MaxScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    private static Vector3 Colour(string? hex, Vector3 fallback)
    {
        if (hex is null || !ColourRgb.TryParseHex(hex, out var c))
        {
            return fallback;
        }

        return new Vector3(c.R, c.G, c.B) / 255f;
    }
}
