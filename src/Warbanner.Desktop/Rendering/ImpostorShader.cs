/*
 * Expands each instance of a flat mesh into an upright rectangle in the world: the vertex stage
 * derives its corners and atlas coordinates from the instance matrix, and the fragment stage cuts
 * out the figure and fogs it. SetFrame has to supply the atlas, eye and fog before anything is
 * drawn with Material.
 */
using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Draws distant figures as pictures: each instance is a rectangle turned to face the eye, carrying the figure's
/// middle, its cell of the picture atlas and the picture's rectangle in its matrix. The picture is already lit; fog is added here.
/// </summary>
internal sealed class ImpostorShader : IDisposable
{
    /// <summary>
    /// Mesh corners must run from -1 to 1 in x and y: (-1, -1) then samples the cell's corner and
    /// (1, 1) that corner plus the cell's size.
    /// </summary>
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

    /// <summary>
    /// Discarding below half cover also keeps the division away from zero. Red 0.8 at cover 0.5 is
    /// stored as 0.4, and 0.4 / 0.5 restores 0.8.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragPicture;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + ShaderProgram.Fog + """
        void main()
        {
            vec4 picture = texture(texture0, fragPicture);
            if (picture.a < 0.5) discard;
            // The cells are cleared to transparent black, so a filtered edge texel is its colour times its cover.
            finalColor = fogged(picture.rgb / picture.a);
        }
        """;

    private readonly ShaderProgram program = new("distant figure", VertexSource, FragmentSource);

    public Material Material => program.Material;

    public unsafe void SetFrame(Texture2D atlas, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        // Raylib binds the albedo map to texture0, the sampler the fragment stage reads.
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = atlas;
        program.Set("viewPosition", viewPosition);
        program.Set("fogColour", fogColour);
        program.Set("fogRange", fogRange);
    }

    public void Dispose() => program.Dispose();
}
