using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// The shaders of what lies on the ground: the flat field, shaped fields with the hills and water, and the
/// blob shadows. The ground covers most of the screen, so a driver drawing on the processor spends more on its
/// pixels than on anything else; each kind gets only the work its pixels need. The flat field is lit as the
/// models' shader lights a face looking straight up (sun and sky are the same on every pixel, so they are
/// worked out once a frame) and fogged alike; shaped ground keeps the slopes of its faces.
/// </summary>
internal sealed class GroundShaders : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec4 fragColor;
        out vec2 fragPicture;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragColor = vertexColor;
            fragPicture = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string FlatSource = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragPicture;
        uniform sampler2D texture0;
        uniform vec3 flatLight;
        out vec4 finalColor;
        """ + ShaderProgram.Fog + """
        void main()
        {
            finalColor = fogged(texture(texture0, fragPicture).rgb * flatLight);
        }
        """;

    private const string ShapedSource = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + ShaderProgram.Fog + ShaderProgram.FaceLight + """
        void main()
        {
            finalColor = fogged(faceLit(fragColor.rgb));
        }
        """;

    private const string ShadowSource = """
        #version 330
        in vec2 fragPicture;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // Darkest under the middle, fading evenly to nothing at the rim.
            float fade = max(1.0 - length(fragPicture), 0.0);
            finalColor = vec4(0.05, 0.08, 0.04, fade * colDiffuse.a);
        }
        """;

    private readonly ShaderProgram flat;
    private readonly ShaderProgram shaped;
    private readonly ShaderProgram shadow;

    public GroundShaders()
    {
        flat = new ShaderProgram("flat field", VertexSource, FlatSource);
        shaped = new ShaderProgram("shaped ground", VertexSource, ShapedSource);
        shadow = new ShaderProgram("shadow", VertexSource, ShadowSource);
    }

    /// <summary>The flat field's: coloured by the picture set with <see cref="SetFieldPicture"/>.</summary>
    public Material Flat => flat.Material;

    /// <summary>Shaped fields', the hills' and the water's: coloured by their corners, shaded by their slopes.</summary>
    public Material Shaped => shaped.Material;

    /// <summary>The blob shadows': a dark green fading from the middle of the square to its rim, as dark as the tint's alpha says.</summary>
    public Material Shadow => shadow.Material;

    public void SetFrame(Vector3 sunDirection, Vector3 sunColour, Vector3 ambientColour, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        flat.Set("flatLight", FlatLight(sunDirection, sunColour, ambientColour));
        shaped.Set("sunDirection", Vector3.Normalize(sunDirection));
        shaped.Set("sunColour", sunColour);
        shaped.Set("ambientColour", ambientColour);
        foreach (var program in (ReadOnlySpan<ShaderProgram>)[flat, shaped])
        {
            program.Set("viewPosition", viewPosition);
            program.Set("fogColour", fogColour);
            program.Set("fogRange", fogRange);
        }
    }

    /// <summary>
    /// The light on a face looking straight up, as the models' shader lights one: the whole sky over it
    /// (ambient in full) and the sun as high as it stands, none once it is below the horizon.
    /// </summary>
    public static Vector3 FlatLight(Vector3 sunDirection, Vector3 sunColour, Vector3 ambientColour) =>
        ambientColour + (sunColour * MathF.Max(-Vector3.Normalize(sunDirection).Y, 0f));

    public unsafe void SetFieldPicture(Texture2D picture) => flat.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;

    public unsafe void SetShadowTint(Color tint) => shadow.Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;

    public void Dispose()
    {
        flat.Dispose();
        shaped.Dispose();
        shadow.Dispose();
    }
}
