using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

public class ShippedModelsTests
{
    private static readonly string ModelsFolder = Path.Combine(AppContext.BaseDirectory, "content", "models");

    private static readonly string[] Units =
    [
        "swordsman", "spearman", "knight", "archer", "crossbowman", "healer", "gatherer", "mage", "villager",
        "hero-dudazav", "hero-vavazez", "hero-deruve",
    ];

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
                Assert.True(mesh.TriangleCount is > 60 and < 300, $"{name} for {team} has {mesh.TriangleCount} triangles");
                Assert.InRange(mesh.Max.Y, 1.6f, 3.5f);
            }
        }
    }

    [Theory]
    [InlineData("swordsman", ModelTeam.Player, "plume")]
    [InlineData("swordsman", ModelTeam.Red, "leftHorn")]
    [InlineData("spearman", ModelTeam.Red, "rightHorn")]
    [InlineData("archer", ModelTeam.Green, "leafBadge")]
    [InlineData("knight", ModelTeam.Player, "plume")]
    public void Sides_are_told_apart_by_shape_not_only_by_colour(string model, ModelTeam team, string mark)
    {
        var library = ModelLibrary.LoadFolder(ModelsFolder, new List<ContentError>());
        var definition = library.Find("models/" + model)!;

        Assert.Contains(definition.PartsOnlyFor(team), p => p.Name == mark);
        foreach (var other in Enum.GetValues<ModelTeam>().Where(t => t != team))
        {
            Assert.DoesNotContain(definition.PartsOnlyFor(other), p => p.Name == mark);
        }
    }
}
