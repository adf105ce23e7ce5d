using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// The shader of every model: instanced, flat shaded
/// (face normals from screen-space slopes, so meshes share corners and stay light on vertex work)
/// by a warm sun and a cool sky, fogged towards the horizon. Vertex alpha 0 marks glowing parts.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform sampler2D texture0;
        uniform int poseRow;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            if (poseRow >= 0)
            {
                // Each instance's row of the pose atlas holds one model-space matrix per pose group, as
                // the three columns that turn and move (the fourth is always 0, 0, 0, 1): three reads a
                // corner. The corner goes through the pose and then the instance one matrix at a time, two
                // matrix-vector products a corner instead of a matrix-matrix one, the bulk of vertex work.
                int column = int(vertexTexCoord.x + 0.5) * 3;
                int row = poseRow + gl_InstanceID;
                local = vec4(
                    dot(texelFetch(texture0, ivec2(column, row), 0), local),
                    dot(texelFetch(texture0, ivec2(column + 1, row), 0), local),
                    dot(texelFetch(texture0, ivec2(column + 2, row), 0), local),
                    1.0);
            }
            vec4 world = instanceTransform * local;
            fragWorld = world.xyz;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            // Flat shading from the face itself: the screen-space slopes of the position span the face.
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (dot(n, viewPosition - fragWorld) < 0.0) n = -n;
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.6 + 0.4 * n.y;
            vec3 lit = base * (ambientColour * sky + sunColour * sun);
            lit = mix(lit, base * 1.25 + vec3(0.08), 1.0 - fragColor.a);
            float d = distance(fragWorld, viewPosition);
            float fog = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColour, fog * fog * (3.0 - 2.0 * fog)), 1.0);
        }
        """;

    private readonly int sunDirectionLoc;
    private readonly int sunColourLoc;
    private readonly int ambientColourLoc;
    private readonly int viewPositionLoc;
    private readonly int fogColourLoc;
    private readonly int fogRangeLoc;
    private readonly int poseRowLoc;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the model shader did not compile on this graphics driver");
        }

        // raylib does not bind the per-instance matrix attribute by itself.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColourLoc = Raylib.GetShaderLocation(Shader, "sunColour");
        ambientColourLoc = Raylib.GetShaderLocation(Shader, "ambientColour");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        fogColourLoc = Raylib.GetShaderLocation(Shader, "fogColour");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        poseRowLoc = Raylib.GetShaderLocation(Shader, "poseRow");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    public void SetFrame(Vector3 sunDirection, Vector3 sunColour, Vector3 ambientColour, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, sunDirectionLoc, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColourLoc, sunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColourLoc, ambientColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColourLoc, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
        SetPoseRow(-1);
    }

    /// <summary>The atlas row of the first instance of the next draw; -1 draws without a pose.</summary>
    public void SetPoseRow(int row) => Raylib.SetShaderValue(Shader, poseRowLoc, row, ShaderUniformDataType.Int);

    public unsafe void SetPoseTexture(Texture2D texture) => Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    public unsafe void SetTint(Color tint) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
