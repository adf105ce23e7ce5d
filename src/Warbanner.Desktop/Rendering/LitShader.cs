/*
 * Draws instanced meshes, optionally moving each corner by a matrix read from a pose texture, then
 * lights and fogs them. Uniforms and material maps keep their values between draws, and the scene,
 * the portraits and the distant figures' pictures share one instance, so a pass calls SetFrame
 * first and then sets the tint and pose row it needs.
 */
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
    /// <summary>
    /// The corner's texture x holds its pose group's number, and adding 0.5 before truncating
    /// rounds it safely to a whole one. With poseRow 10, group 2 of instance 5 reads texels 6, 7
    /// and 8 of row 15. The factor 3 must match PoseAtlas.TexelsPerGroup, and the dot products rely
    /// on the order PoseAtlas.Write stores.
    /// </summary>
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

    /// <summary>
    /// Alpha 1 takes the face light alone and alpha 0 skips it for a brightened base, so 0.4
    /// becomes 0.4 * 1.25 + 0.08 = 0.58; values between blend the two. Fog still covers glowing
    /// parts.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + ShaderProgram.Fog + ShaderProgram.FaceLight + """
        void main()
        {
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 lit = mix(faceLit(base), base * 1.25 + vec3(0.08), 1.0 - fragColor.a);
            finalColor = fogged(lit);
        }
        """;

    private readonly ShaderProgram program = new("model", VertexSource, FragmentSource);

    public Material Material => program.Material;

    public void SetFrame(Vector3 sunDirection, Vector3 sunColour, Vector3 ambientColour, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        // The direction may have any length but zero, which cannot be normalised.
        program.Set("sunDirection", Vector3.Normalize(sunDirection));
        program.Set("sunColour", sunColour);
        program.Set("ambientColour", ambientColour);
        program.Set("viewPosition", viewPosition);
        program.Set("fogColour", fogColour);
        program.Set("fogRange", fogRange);
        // Clears a row left by an earlier draw, so SetPoseRow must come after SetFrame.
        SetPoseRow(-1);
    }

    /// <summary>The atlas row of the first instance of the next draw; -1 draws without a pose.</summary>
    public void SetPoseRow(int row) => program.Set("poseRow", row);

    /// <summary>
    /// Must be set again after PoseAtlas.Upload, which replaces its texture when it grows.
    /// </summary>
    public unsafe void SetPoseTexture(Texture2D texture) => Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    /// <summary>
    /// Reaches the shader as colDiffuse and multiplies the vertex colours; white leaves them
    /// unchanged, and the tint's alpha is not read.
    /// </summary>
    public unsafe void SetTint(Color tint) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;

    public void Dispose() => program.Dispose();
}
