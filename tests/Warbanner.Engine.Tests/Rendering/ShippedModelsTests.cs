/*
 * Loads the model files found beside the test binaries and holds them to limits on size, height,
 * side marks and loss of detail. Each test loads its own ModelLibrary from the folder, finds
 * definitions under "models/" plus the name, and mostly builds meshes from them with
 * ModelMeshBuilder for a team and a detail level. Only the first test looks at the loading errors;
 * the others discard that list, so a broken file is best traced from there. Changing a model's
 * parts, colours or part names can break these tests without any code change.
 */
using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

public class ShippedModelsTests
{
    /// <summary>
    /// The content folder has to be copied to the test output, because the path starts from the
    /// running binaries and not from the source tree.
    /// </summary>
    private static readonly string ModelsFolder = Path.Combine(AppContext.BaseDirectory, "content", "models");

    /// <summary>
    /// These names also go through the triangle, height and distant-mesh limits, so adding one here
    /// holds its model to all of them.
    /// </summary>
    private static readonly string[] Units =
    [
        "swordsman", "spearman", "knight", "archer", "crossbowman", "healer", "gatherer", "mage", "villager",
        "hero-dudazav", "hero-vavazez", "hero-deruve",
    ];

    /// <summary>
    /// The loading test only asks that these exist. The tests further down pick some of them by
    /// name for side marks and triangle limits.
    /// </summary>
    private static readonly string[] Others =
    [
        "catapult", "ballista", "castle", "mini-castle", "tower", "gold-resource", "tree", "rock", "deploy-zone",
        "arrow", "bolt", "catapult-rock", "fireball", "gate", "holy-shield", "barn", "well", "buff-zone",
    ];

    [Fact]
    public void Every_model_file_loads_without_a_mistake()
    {
        var errors = new List<ContentError>();

        var library = ModelLibrary.LoadFolder(ModelsFolder, errors);

        // Turning the errors into text first makes a failure print the messages themselves.
        Assert.Empty(errors.Select(e => e.ToString()));
        foreach (var name in Units.Concat(Others))
        {
            Assert.True(library.TryGet("models/" + name, out _), $"models/{name} is missing");
        }
    }

    [Fact]
    public void Every_unit_stays_light_enough_for_a_crowd_in_every_side()
    {
        var library = ModelLibrary.LoadFolder(ModelsFolder, new List<ContentError>());

        foreach (var name in Units)
        {
            foreach (var team in Enum.GetValues<ModelTeam>())
            {
                var mesh = ModelMeshBuilder.Build(library.Find("models/" + name)!, team);
                // Both ends are exclusive, so 61 to 299 triangles pass. The lower end catches a
                // model that has lost most of its parts.
                Assert.True(mesh.TriangleCount is > 60 and < 300, $"{name} for {team} has {mesh.TriangleCount} triangles");
                Assert.InRange(mesh.Max.Y, 1.6f, 3.5f);
            }
        }
    }

    [Fact]
    public void Every_unit_far_away_still_stands_on_the_ground_in_its_side_colour_with_far_fewer_corners()
    {
        var library = ModelLibrary.LoadFolder(ModelsFolder, new List<ContentError>());

        foreach (var name in Units)
        {
            foreach (var team in Enum.GetValues<ModelTeam>())
            {
                var definition = library.Find("models/" + name)!;
                var full = ModelMeshBuilder.Build(definition, team, ModelDetail.Full);
                var distant = ModelMeshBuilder.Build(definition, team, ModelDetail.Distant);
                // Collects the team colours worth looking for: shared parts and this side's own
                // parts that use the Team role, resolved to real colours and kept only if the full
                // mesh shows them. A colour that is absent up close cannot be lost far away.
                var sideColours = definition.Parts.Concat(definition.PartsOnlyFor(team))
                    .Where(p => p.Colour.Role == ColourRole.Team)
                    .Select(p => p.Colour.Resolve(team))
                    .Where(c => HasColour(full, c))
                    .ToList();

                Assert.Equal(full.Min.Y, distant.Min.Y, 3);
                // Simplifying may lower the top a little: a model 2.0 high must still reach above
                // 1.7.
                Assert.True(distant.Max.Y > full.Max.Y * 0.85f, $"{name} for {team} loses its top: {distant.Max.Y} of {full.Max.Y}");
                var far = ModelMeshBuilder.Build(definition, team, ModelDetail.Far);
                // Two limits apply together: strictly fewer triangles than the Far mesh, and at
                // most 80% of the full one. A full mesh of 200 allows 160 at most, and fewer still
                // if the Far mesh already has 160.
                Assert.True(
                    distant.TriangleCount < far.TriangleCount && distant.TriangleCount <= full.TriangleCount * 0.8f,
                    $"{name} for {team}: {distant.TriangleCount} triangles far away, {far.TriangleCount} in the far mesh, {full.TriangleCount} up close");
                // One surviving team colour is enough, and a model with none to begin with passes.
                Assert.True(sideColours.Count == 0 || sideColours.Exists(c => HasColour(distant, c)), $"{name} for {team} lost its side's colour");
                // Marks without a colour role have a fixed colour of their own, so the team colour
                // check above does not cover them. Here each such mark's colour has to survive.
                foreach (var mark in definition.PartsOnlyFor(team).Where(p => p.Colour.Role is null))
                {
                    Assert.True(HasColour(distant, mark.Colour.Resolve(team)), $"{name} for {team} lost its mark {mark.Name}");
                }
            }
        }
    }

    [Theory]
    [InlineData("swordsman", ModelTeam.Player, "plume")]
    [InlineData("swordsman", ModelTeam.Red, "leftHorn")]
    [InlineData("spearman", ModelTeam.Red, "rightHorn")]
    [InlineData("archer", ModelTeam.Green, "leafBadge")]
    [InlineData("crossbowman", ModelTeam.Green, "leafCrest")]
    [InlineData("knight", ModelTeam.Player, "plume")]
    [InlineData("catapult", ModelTeam.Player, "banner")]
    [InlineData("catapult", ModelTeam.Green, "leafShieldL")]
    [InlineData("catapult", ModelTeam.Red, "leftHorn")]
    [InlineData("ballista", ModelTeam.Player, "pennant")]
    [InlineData("ballista", ModelTeam.Green, "leafShield")]
    [InlineData("ballista", ModelTeam.Red, "rightHorn")]
    [InlineData("castle", ModelTeam.Green, "bannerBadge")]
    [InlineData("castle", ModelTeam.Red, "keepHornL")]
    [InlineData("tower", ModelTeam.Player, "badgeF")]
    [InlineData("tower", ModelTeam.Green, "leafBadgeB")]
    [InlineData("tower", ModelTeam.Red, "hornF")]
    [InlineData("mini-castle", ModelTeam.Player, "badgeL")]
    [InlineData("mini-castle", ModelTeam.Green, "gateLeaf")]
    [InlineData("mini-castle", ModelTeam.Red, "hornR")]
    [InlineData("gate", ModelTeam.Player, "lintelBadgeF")]
    [InlineData("gate", ModelTeam.Green, "leftLeafBadge")]
    [InlineData("gate", ModelTeam.Red, "rightHorn")]
    public void Sides_are_told_apart_by_shape_not_only_by_colour(string model, ModelTeam team, string mark)
    {
        var library = ModelLibrary.LoadFolder(ModelsFolder, new List<ContentError>());
        var definition = library.Find("models/" + model)!;

        Assert.Contains(definition.PartsOnlyFor(team), p => p.Name == mark);
        // The mark must belong to this side alone. If another side had a part of the same name,
        // the shape would no longer tell them apart.
        foreach (var other in Enum.GetValues<ModelTeam>().Where(t => t != team))
        {
            Assert.DoesNotContain(definition.PartsOnlyFor(other), p => p.Name == mark);
        }

        // A side's marks are added on top of the bare model at every distance, so the side still reads far away.
        foreach (var detail in Enum.GetValues<ModelDetail>())
        {
            var marked = ModelMeshBuilder.Build(definition, team, detail);
            // The Neutral build serves as the bare model, so giving Neutral marks of its own would
            // weaken this comparison. Both meshes use the same detail level, which leaves the
            // marks as the difference being measured.
            var bare = ModelMeshBuilder.Build(definition, ModelTeam.Neutral, detail);
            Assert.True(marked.TriangleCount > bare.TriangleCount, $"{model} for {team} at {detail}: {marked.TriangleCount} triangles, bare {bare.TriangleCount}");
        }
    }

    [Fact]
    public void Fortifications_stay_within_a_units_triangles_with_every_sides_marks()
    {
        var library = ModelLibrary.LoadFolder(ModelsFolder, new List<ContentError>());

        // These are built at the default detail and have only an upper limit: 299 triangles pass
        // and 300 fail.
        foreach (var model in new[] { "tower", "mini-castle", "gate" })
        {
            foreach (var team in Enum.GetValues<ModelTeam>())
            {
                var mesh = ModelMeshBuilder.Build(library.Find("models/" + model)!, team);
                Assert.True(mesh.TriangleCount < 300, $"{model} for {team} has {mesh.TriangleCount} triangles");
            }
        }
    }

    /// <summary>
    /// Looks for one vertex with exactly this red, green and blue, so a shaded or blended version
    /// of the colour does not count.
    /// </summary>
    private static bool HasColour(ModelMesh mesh, ColourRgb colour)
    {
        foreach (var group in mesh.Groups)
        {
            for (var v = 0; v < group.VertexCount; v++)
            {
                // Colours is a flat array with four values per vertex: vertex 2 has its red, green
                // and blue at 8, 9 and 10. The fourth value is not compared.
                if (group.Colours[v * 4] == colour.R && group.Colours[(v * 4) + 1] == colour.G && group.Colours[(v * 4) + 2] == colour.B)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
