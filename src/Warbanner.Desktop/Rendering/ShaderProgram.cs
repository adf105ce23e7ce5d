using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// One compiled pair of shaders for instanced meshes, with the material that draws through it. Refuses to
/// start on a driver that cannot build it, instead of drawing quietly with the library's plain shader.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>
    /// The haze every lit thing shares: a smooth step from the near to the far distance, towards the fog colour.
    /// Needs <c>fragWorld</c> declared before it.
    /// </summary>
    public const string Fog = """
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        vec4 fogged(vec3 lit)
        {
            float d = distance(fragWorld, viewPosition);
            float fog = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            return vec4(mix(lit, fogColour, fog * fog * (3.0 - 2.0 * fog)), 1.0);
        }
        """;

    /// <summary>
    /// Flat shading from the face itself, by the warm sun and the cool sky: the screen-space slopes of the position
    /// span the face, so meshes can share corners. Needs <c>fragWorld</c> and <see cref="Fog"/> before it.
    /// </summary>
    public const string FaceLight = """
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        vec3 faceLit(vec3 base)
        {
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (dot(n, viewPosition - fragWorld) < 0.0) n = -n;
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.6 + 0.4 * n.y;
            return base * (ambientColour * sky + sunColour * sun);
        }
        """;

    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    /// <param name="what">What the shader draws, for the message when the driver cannot build it.</param>
    public unsafe ShaderProgram(string what, string vertexSource, string fragmentSource)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {what} shader did not compile on this graphics driver");
        }

        // raylib does not bind the per-instance matrix attribute by itself.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    public void Set(string name, Vector3 value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Vec3);

    public void Set(string name, Vector2 value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Vec2);

    public void Set(string name, int value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out var location))
        {
            location = Raylib.GetShaderLocation(Shader, name);
            locations.Add(name, location);
        }

        return location;
    }
}
