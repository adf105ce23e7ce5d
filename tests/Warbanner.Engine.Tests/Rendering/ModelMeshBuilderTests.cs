/*
 * Builds meshes from short YAML models and checks their geometry, colours, levels of detail and
 * bounds. Each text passes through ModelDefinitionParser and then ModelMeshBuilder, so a parser
 * failure shows up here too. The result is a ModelMesh holding one GroupMesh per group in use,
 * with flat arrays: three floats per vertex, four colour values per vertex and three indices per
 * triangle. The private helpers at the end decode those arrays for the tests. Expected corners are
 * worked out by hand as a part's offset plus or minus half its size.
 */
using System.Numerics;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

public class ModelMeshBuilderTests
{
    /// <summary>
    /// The counts follow from corners being shared between faces. A cylinder of 8 sides has 16 side
    /// triangles and 6 in each cap, so 28 on 16 corners; a sphere of 6 sides has two rings of 6
    /// plus two poles, so 14 corners and 6 + 12 + 6 triangles.
    /// </summary>
    [Theory]
    [InlineData("shape: box, size: 1", 12, 8, true)]
    [InlineData("shape: cylinder, radius: 0.5, height: 1, sides: 8", 28, 16, true)]
    [InlineData("shape: cone, radius: 0.5, height: 1, sides: 6", 10, 7, true)]
    [InlineData("shape: pyramid, size: 1", 6, 5, true)]
    [InlineData("shape: wedge, size: 1", 8, 6, true)]
    [InlineData("shape: sphere, radius: 0.5, sides: 6", 24, 14, true)]
    [InlineData("shape: ring, radius: 1, height: 0.05, sides: 12", 72, 48, false)]
    public void Each_shape_is_a_low_poly_mesh_closed_where_it_can_be_seen_round(string part, int triangles, int corners, bool closed)
    {
        // Doubled braces are literal ones in an interpolated string. The rotation and offset must
        // not change the counts or open the surface.
        var mesh = Build($"parts:\n  - {{ {part}, rotation: [30, 45, 10], offset: [1, 2, 3] }}");

        var group = Assert.Single(mesh.Groups);
        Assert.Equal(triangles, group.TriangleCount);
        Assert.Equal(corners, group.VertexCount);
        // The ring is left out: with 48 corners a closed tube would need 96 triangles, and it has
        // 72, so some edges have no partner.
        if (closed)
        {
            AssertClosed(group);
        }
    }

    [Theory]
    [InlineData("shape: box, size: [1, 2, 0.5]")]
    [InlineData("shape: cylinder, radius: 0.3, height: 2, sides: 7, taper: 0.5")]
    [InlineData("shape: sphere, size: [0.6, 0.4, 0.8], sides: 8")]
    [InlineData("shape: wedge, size: [2, 1, 1]")]
    public void Every_face_of_a_rotated_convex_part_faces_outwards(string part)
    {
        // Must equal the offset in the YAML below, because the outward test measures from the
        // middle of the part.
        var centre = new Vector3(0.4f, 1.2f, -0.7f);
        var mesh = Build($"parts:\n  - {{ {part}, rotation: [70, -35, 120], offset: [0.4, 1.2, -0.7] }}");

        // Back-face culling keeps counter-clockwise faces: each face's winding normal must point away from the centre.
        var group = mesh.Groups[0];
        for (var t = 0; t < group.TriangleCount; t++)
        {
            var (a, b, c) = Corners(group, t);
            var normal = Vector3.Cross(b - a, c - a);
            // The strict comparison also rejects a triangle with no area, whose normal is zero.
            Assert.True(Vector3.Dot(normal, ((a + b + c) / 3f) - centre) > 0f, $"triangle {t} faces inwards");
        }
    }

    [Fact]
    public void A_side_part_of_the_same_name_replaces_the_common_one_and_colours_follow_the_side()
    {
        const string yaml = """
            parts:
              - { name: shield, shape: box, size: 1, colour: team, group: shield }
              - { name: tunic, shape: box, size: 1, colour: trim, group: body }
              - { name: tip, shape: box, size: 0.1, colour: "#FFAA00", glow: true, group: weapon }
            teams:
              green:
                - { name: shield, shape: sphere, radius: 0.4, sides: 6, colour: team, group: shield }
            """;
        var definition = ModelDefinitionParser.Parse("models/test.yaml", yaml);

        var red = ModelMeshBuilder.Build(definition, ModelTeam.Red);
        var green = ModelMeshBuilder.Build(definition, ModelTeam.Green);

        Assert.Equal(12, GroupOf(red, ModelGroup.Shield).TriangleCount);
        // 24 is the sphere alone. Had the green shield been added to the common box instead of
        // replacing it, the count would be 36.
        Assert.Equal(24, GroupOf(green, ModelGroup.Shield).TriangleCount);
        Assert.Equal(TeamPalette.TeamColour(ModelTeam.Green), ColourOf(GroupOf(green, ModelGroup.Shield)));
        Assert.Equal(TeamPalette.TrimColour(ModelTeam.Red), ColourOf(GroupOf(red, ModelGroup.Body)));
        // The fourth colour value marks glow: 0 for a glowing part, 255 for an ordinary one.
        Assert.Equal(0, GroupOf(red, ModelGroup.Weapon).Colours[3]);
        Assert.Equal(255, GroupOf(red, ModelGroup.Body).Colours[3]);
    }

    [Fact]
    public void The_far_mesh_drops_small_parts_but_keeps_glowing_cues_and_the_silhouette()
    {
        // The hand and the tip are both 0.12 across, so size alone cannot explain why one is
        // dropped and the other kept; the tip glows.
        const string yaml = """
            parts:
              - { name: torso, shape: box, size: [0.5, 0.6, 0.3], offset: [0, 1.1, 0], group: body }
              - { name: hand, shape: box, size: 0.12, offset: [0.3, 0.8, 0], colour: skin, group: leftArm }
              - { name: tip, shape: sphere, radius: 0.06, sides: 6, offset: [0, 2, 0], colour: glow, group: weapon }
              - { name: helm, shape: cylinder, radius: 0.2, height: 0.2, sides: 8, offset: [0, 1.6, 0], colour: metal, group: head }
            """;
        var definition = ModelDefinitionParser.Parse("models/test.yaml", yaml);

        var near = ModelMeshBuilder.Build(definition, ModelTeam.Red);
        var far = ModelMeshBuilder.Build(definition, ModelTeam.Red, far: true);

        Assert.Contains(near.Groups, g => g.Group == ModelGroup.LeftArm);
        Assert.DoesNotContain(far.Groups, g => g.Group == ModelGroup.LeftArm);
        Assert.Contains(far.Groups, g => g.Group == ModelGroup.Weapon);
        // A cylinder of n sides has 4n - 4 triangles, so the helm falls from 28 at 8 sides to 12
        // at 4.
        Assert.Equal(12, GroupOf(far, ModelGroup.Head).TriangleCount);
        Assert.Equal(near.Max.Y, far.Max.Y);
        // The near mesh has 12 + 12 + 24 + 28 = 76 triangles, so the far one must stay below 53.2.
        Assert.True(far.TriangleCount < near.TriangleCount * 0.7f);
    }

    [Theory]
    [InlineData(ModelDetail.Full)]
    [InlineData(ModelDetail.Far)]
    [InlineData(ModelDetail.Distant)]
    public void A_sides_own_mark_stays_at_every_level_of_detail_however_small_and_wears_the_palette(ModelDetail detail)
    {
        // The stud and the horn are the same size, but the horn belongs to the red side's own
        // parts. That difference is what keeps it when the stud is dropped.
        const string yaml = """
            parts:
              - { name: torso, shape: box, size: [0.5, 0.6, 0.3], offset: [0, 1.1, 0], colour: team, group: body }
              - { name: stud, shape: box, size: 0.1, offset: [0.4, 1.1, 0], colour: metal, group: body }
            teams:
              red:
                - { name: horn, shape: box, size: 0.1, offset: [-0.4, 1.8, 0], colour: cloth, group: head }
            """;
        var definition = ModelDefinitionParser.Parse("models/test.yaml", yaml);

        var standard = ModelMeshBuilder.Build(definition, ModelTeam.Red, detail);
        var colourBlind = ModelMeshBuilder.Build(definition, ModelTeam.Red, detail, SidePalette.ColourBlind);

        Assert.True(HasCorner(standard, new Vector3(-0.35f, 1.85f, 0.05f)), "the red mark");
        Assert.Equal(detail == ModelDetail.Full, HasCorner(standard, new Vector3(0.45f, 1.15f, 0.05f)));
        // ColourOf reads the first vertex, which belongs to the torso because it is listed before
        // the stud.
        Assert.Equal(TeamPalette.TeamColour(ModelTeam.Red), ColourOf(GroupOf(standard, ModelGroup.Body)));
        Assert.Equal(TeamPalette.TeamColour(ModelTeam.Red, SidePalette.ColourBlind), ColourOf(GroupOf(colourBlind, ModelGroup.Body)));
        Assert.Equal(standard.TriangleCount, colourBlind.TriangleCount);
    }

    /// <summary>
    /// Each row names a part and one of its corners, or the top pole for the gem. The hand's is
    /// 0.33 + 0.06 = 0.39, 0.86 + 0.06 = 0.92 and 0.06. The belt goes while the smaller sash stays;
    /// the sash wears the team colour and the belt the trim.
    /// </summary>
    [Theory]
    [InlineData("hand", 0.39f, 0.92f, 0.06f, false)]
    [InlineData("belt", 0.26f, 0.885f, 0.16f, false)]
    [InlineData("torso", 0.25f, 1.4f, 0.15f, true)]
    [InlineData("boot", 0.225f, 0.16f, 0.18f, true)]
    [InlineData("gem", -0.3f, 1.96f, 0f, true)]
    [InlineData("wall", 4.5f, 2f, 0.25f, true)]
    [InlineData("flag", 3.15f, 2.6f, 0.01f, true)]
    [InlineData("sash", 0.15f, 1.04f, 0.17f, true)]
    [InlineData("pole", 0.23f, 2.3f, 0.23f, true)]
    public void The_distant_mesh_keeps_each_limbs_big_blocks_its_feet_its_glow_and_all_scenery(string part, float x, float y, float z, bool kept)
    {
        const string yaml = """
            parts:
              - { name: torso, shape: box, size: [0.5, 0.6, 0.3], offset: [0, 1.1, 0], group: body }
              - { name: belt, shape: box, size: [0.52, 0.07, 0.32], offset: [0, 0.85, 0], colour: trim, group: body }
              - { name: leg, shape: box, size: [0.19, 0.74, 0.22], offset: [0.12, 0.51, 0], colour: trim, group: leftLeg }
              - { name: boot, shape: box, size: [0.21, 0.16, 0.3], offset: [0.12, 0.08, 0.03], colour: dark, group: leftLeg }
              - { name: arm, shape: box, size: [0.14, 0.52, 0.16], offset: [0.33, 1.18, 0], group: leftArm }
              - { name: hand, shape: box, size: 0.12, offset: [0.33, 0.86, 0], colour: skin, group: leftArm }
              - { name: staff, shape: cylinder, radius: 0.04, height: 1.6, offset: [-0.3, 1, 0], colour: wood, sides: 8, group: weapon }
              - { name: gem, shape: sphere, radius: 0.06, offset: [-0.3, 1.9, 0], colour: glow, group: weapon }
              - { name: sash, shape: box, size: [0.3, 0.08, 0.34], offset: [0, 1, 0], colour: team, group: body }
              - { name: pole, shape: box, size: [0.06, 1.2, 0.06], offset: [0.2, 1.7, 0.2], colour: wood, group: body }
              - { name: wall, shape: box, size: [3, 2, 0.5], offset: [3, 1, 0], colour: stone }
              - { name: flag, shape: box, size: [0.3, 0.2, 0.02], offset: [3, 2.5, 0], colour: team }
            """;
        var definition = ModelDefinitionParser.Parse("models/test.yaml", yaml);

        var full = ModelMeshBuilder.Build(definition, ModelTeam.Red, ModelDetail.Full);
        var distant = ModelMeshBuilder.Build(definition, ModelTeam.Red, ModelDetail.Distant);

        // Guards the row itself: a mistyped corner would be missing from both meshes and pass as a
        // dropped part.
        Assert.True(HasCorner(full, new Vector3(x, y, z)), part);
        Assert.Equal(kept, HasCorner(distant, new Vector3(x, y, z)));
        // The boot and the wall both reach down to 0, so the wall alone satisfies this check; the
        // boot's own row is what notices a lost foot.
        Assert.Equal(full.Min.Y, distant.Min.Y);
        Assert.True(distant.TriangleCount < ModelMeshBuilder.Build(definition, ModelTeam.Red, ModelDetail.Far).TriangleCount);
    }

    [Fact]
    public void Bounds_and_shadow_follow_the_parts()
    {
        var sized = Build("parts:\n  - { shape: box, size: [2, 1, 4], offset: [0, 0.5, 0] }");
        // A written shadow of 0 must be kept as a choice and not taken for a missing value, which
        // would be worked out from the parts.
        var explicitShadow = Build("shadow: 0\nparts:\n  - { shape: box, size: 1 }");

        Assert.Equal(new Vector3(-1f, 0f, -2f), sized.Min);
        Assert.Equal(new Vector3(1f, 1f, 2f), sized.Max);
        Assert.Equal(1.8f, sized.ShadowRadius, 3);
        Assert.Equal(0f, explicitShadow.ShadowRadius);
    }

    private static bool HasCorner(ModelMesh mesh, Vector3 corner)
    {
        foreach (var group in mesh.Groups)
        {
            for (var v = 0; v < group.VertexCount; v++)
            {
                // Vertex v starts at float v * 3. The small tolerance absorbs rounding, and no
                // group pivot is subtracted, so corners are given in the model's own space.
                if (Vector3.Distance(new Vector3(group.Vertices[v * 3], group.Vertices[(v * 3) + 1], group.Vertices[(v * 3) + 2]), corner) < 1e-3f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static ModelMesh Build(string yaml, ModelTeam team = ModelTeam.Player) =>
        ModelMeshBuilder.Build(ModelDefinitionParser.Parse("models/test.yaml", yaml), team);

    /// <summary>
    /// Single fails the test if the group is missing or occurs twice, so use it only where exactly
    /// one is expected.
    /// </summary>
    private static GroupMesh GroupOf(ModelMesh mesh, ModelGroup group) => mesh.Groups.Single(g => g.Group == group);

    /// <summary>
    /// Looks at the first vertex only, so in a group of several parts it gives the colour of the
    /// part built first.
    /// </summary>
    private static ColourRgb ColourOf(GroupMesh group) => new(group.Colours[0], group.Colours[1], group.Colours[2]);

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(GroupMesh group, int triangle)
    {
        // Indices point at vertices, not floats: index 5 reads floats 15, 16 and 17.
        Vector3 At(int i) => new(group.Vertices[i * 3], group.Vertices[(i * 3) + 1], group.Vertices[(i * 3) + 2]);
        return (At(group.Indices[triangle * 3]), At(group.Indices[(triangle * 3) + 1]), At(group.Indices[(triangle * 3) + 2]));
    }

    /// <summary>A closed surface uses every edge once in each direction; a wrongly wound face breaks that.</summary>
    private static void AssertClosed(GroupMesh group)
    {
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < group.Indices.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                // The modulo leads the last corner back to the first, giving edges 0-1, 1-2 and
                // 2-0. Comparing by index works only while neighbouring faces share their
                // vertices.
                var key = (group.Indices[i + e], group.Indices[i + ((e + 1) % 3)]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 means two triangles run along the edge in the same direction, as
            // happens when one of them is flipped.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from}-{to} has no twin");
        }
    }
}
