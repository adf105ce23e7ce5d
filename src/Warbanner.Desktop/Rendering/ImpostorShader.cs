using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Draws distant figures as pictures: each instance is a rectangle turned to face the eye, carrying the figure's
/// middle, its cell of the picture atlas and the picture's rectangle in its matrix. The picture is already lit; fog is added here.
/// </summary>
internal sealed class ImpostorShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        out vec2 fragPicture;
        out vec3 fragWorld;
        void main()
        {
            // First column: the figure's middle; second: the cell's corner and size; third: the picture's middle
            // and half sides, across and up the view, about the figure's middle.
            vec3 centre = instanceTransform[0].xyz;
            vec4 cell = instanceTransform[1];
            vec4 frame = instanceTransform[2];
            vec3 toEye = normalize(viewPosition - centre);
            vec3 right = normalize(cross(vec3(0.0, 1.0, 0.0), toEye));
            vec3 up = cross(toEye, right);
            vec2 at = frame.xy + vertexPosition.xy * frame.zw;
            vec3 world = centre + at.x * right + at.y * up;
            fragPicture = cell.xy + (vertexPosition.xy * 0.5 + 0.5) * cell.zw;
            fragWorld = world;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragPicture;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 picture = texture(texture0, fragPicture);
            if (picture.a < 0.5) discard;
            // The cells are cleared to transparent black, so a filtered edge texel is its colour times its cover.
            vec3 base = picture.rgb / picture.a;
            float d = distance(fragWorld, viewPosition);
            float fog = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(base, fogColour, fog * fog * (3.0 - 2.0 * fog)), 1.0);
        }
        """;

    private readonly int viewPositionLoc;
    private readonly int fogColourLoc;
    private readonly int fogRangeLoc;

    public unsafe ImpostorShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the distant figure shader did not compile on this graphics driver");
        }

        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        fogColourLoc = Raylib.GetShaderLocation(Shader, "fogColour");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    public unsafe void SetFrame(Texture2D atlas, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = atlas;
        Raylib.SetShaderValue(Shader, viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColourLoc, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
