/*
 * Checks how YAML model definitions become models and how mistakes in them are reported. Single
 * texts go straight to ModelDefinitionParser, where Parse throws a ContentException and TryParse
 * adds to an error list the caller supplies. Tests in which one model starts from another use
 * ModelLibrary.FromSources, which receives the sources together and can look up a base by name.
 * The expected line numbers depend on the layout of the YAML literals, so moving a line inside one
 * changes the result.
 */
using System.Numerics;
using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

public class ModelDefinitionParserTests
{
    private const string Archer = """
        shadow: 0.4
        groups:
          weapon: { pivot: [-0.3, 0.9, 0.1], parent: rightArm }
        parts:
          - { name: torso, shape: box, size: [0.5, 0.6, 0.3], offset: [0, 1.1, 0], colour: team, group: body }
          - { name: staff, shape: cylinder, radius: 0.05, height: 2, rotation: [90, 0, 0], colour: "#8A5A33", shade: 0.8, sides: 5, group: weapon }
          - { name: tip, shape: sphere, radius: 0.1, colour: "#FFAA00", glow: true, group: weapon }
          - { name: hat, shape: cone, radius: 0.2, height: 0.4, colour: trim, group: head }
        teams:
          red:
            - { name: horn, shape: cone, radius: 0.05, height: 0.3, colour: cloth, group: head }
        """;

    [Fact]
    public void Reads_shapes_sizes_colours_groups_and_side_parts()
    {
        var model = ModelDefinitionParser.Parse("content/models/archer.yaml", Archer);

        // The name is the path without its leading "content/" folder and its extension.
        Assert.Equal("models/archer", model.Name);
        Assert.Equal(0.4f, model.ShadowRadius);
        // The horn is not counted, since parts under "teams" are kept apart and come back through
        // PartsOnlyFor.
        Assert.Equal(4, model.Parts.Count);

        var torso = model.Parts[0];
        Assert.Equal(PrimitiveShape.Box, torso.Shape);
        Assert.Equal(new Vector3(0.5f, 0.6f, 0.3f), torso.Size);
        Assert.Equal(ModelGroup.Body, torso.Group);
        Assert.Equal(TeamPalette.TeamColour(ModelTeam.Green), torso.Colour.Resolve(ModelTeam.Green));

        var staff = model.Parts[1];
        // A radius becomes a full width: 0.05 gives 0.1 on X and Z, while the height of 2 is taken
        // as it stands for Y.
        Assert.Equal(new Vector3(0.1f, 2f, 0.1f), staff.Size);
        Assert.Equal(new Vector3(90f, 0f, 0f), staff.Rotation);
        Assert.Equal(5, staff.Sides);
        Assert.Equal(ColourRgb.FromHex("#8A5A33").Scaled(0.8f), staff.Colour.Resolve(ModelTeam.Player));
        Assert.Equal(staff.Line + 1, model.Parts[2].Line);

        Assert.Equal(new Vector3(0.2f), model.Parts[2].Size);
        Assert.True(model.Parts[2].Colour.Glow);
        // The text sets no taper for the hat; the 0 comes from its cone shape.
        Assert.Equal(0f, model.Parts[3].Taper);

        Assert.Equal(new Vector3(-0.3f, 0.9f, 0.1f), model.Groups[(int)ModelGroup.Weapon].Pivot);
        // The text lists only the weapon group, so the head keeps its default pivot. Groups is
        // indexed by the enum's numeric value.
        Assert.Equal(ModelGroups.DefaultPivot(ModelGroup.Head), model.Groups[(int)ModelGroup.Head].Pivot);
        Assert.Single(model.PartsOnlyFor(ModelTeam.Red));
        Assert.Empty(model.PartsOnlyFor(ModelTeam.Player));
    }

    [Theory]
    [InlineData("parts:\n  - { shape: blob, size: 1 }", 2, "unknown shape 'blob'")]
    [InlineData("parts:\n  - shape: box\n    size: 1\n    colour: #3A6FD8", 4, "write hex colours in quotes")]
    [InlineData("parts:\n  - { shape: box, size: 1, colour: purple }", 2, "unknown colour 'purple'")]
    [InlineData("parts:\n  - { shape: box, size: 1, group: tail }", 2, "unknown group 'tail'")]
    [InlineData("parts:\n  - { shape: box, size: [1, 2] }", 2, "'size' is three numbers")]
    [InlineData("parts:\n  - { shape: box, size: [1, -2, 1] }", 2, "sizes cannot be negative")]
    [InlineData("parts:\n  - { shape: cylinder, radius: 0.2 }", 2, "also needs 'height'")]
    [InlineData("parts:\n  - { shape: box }", 2, "needs 'size'")]
    [InlineData("parts:\n  - { shape: box, size: 1, offest: [0, 1, 0] }", 2, "unknown part field 'offest'")]
    [InlineData("parts:\n  - { shape: box, size: 1, sides: lots }", 2, "'sides' must be a number")]
    [InlineData("parts:\n  - { shape: box, size: 1, glow: maybe }", 2, "'glow' must be true or false")]
    [InlineData("parts: []\ngroups:\n  body: { parent: head }", 3, "cannot hang from 'head'")]
    [InlineData("parts: []\nteams:\n  blue-ish: []", 3, "unknown team 'blue-ish'")]
    [InlineData("parts: []\nbase: knight", 2, "base model 'models/knight' not found")]
    [InlineData("shadow: 1", 1, "needs 'parts:'")]
    [InlineData("parts:\n  - { shape: box, size: 1 }\n  bad: 1\n", 3, "not valid YAML")]
    [InlineData("- just a list", 1, "a mapping")]
    public void A_mistake_names_its_line(string yaml, int line, string message)
    {
        var error = Assert.Throws<ContentException>(() => ModelDefinitionParser.Parse("models/bad.yaml", yaml));

        // The error carries the path exactly as it was passed in, extension included, unlike the
        // name of a parsed model.
        Assert.Equal("models/bad.yaml", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_mistake_of_a_file_is_collected()
    {
        const string yaml = """
            parts:
              - { shape: blob, size: 1 }
              - { shape: box, size: 1, group: tail }
              - { shape: box, size: 1 }
            shadow: far
            """;
        var errors = new List<ContentError>();

        ModelDefinitionParser.TryParse("models/bad.yaml", yaml, errors);

        // The comparison is ordered, so errors must be added in the order of their lines.
        Assert.Equal([2, 3, 5], errors.Select(e => e.Line));
        var thrown = Assert.Throws<ContentException>(() => ModelDefinitionParser.Parse("models/bad.yaml", yaml));
        // Parse throws once for the whole text and counts the rest in its message: 3 errors, 1
        // reported, 2 more.
        Assert.Contains("(and 2 more)", thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_model_starting_from_a_base_keeps_replaces_and_removes_parts_by_name()
    {
        // The base "figure" is looked up as "models/figure". The remove list names one common
        // part, boots, and one side part, plume, to cover both kinds.
        var sources = new Dictionary<string, string>
        {
            ["models/figure.yaml"] = """
                groups:
                  head: { pivot: [0, 1.5, 0] }
                parts:
                  - { name: body, shape: box, size: 1, colour: team, group: body }
                  - { name: head, shape: box, size: 0.3, colour: skin, group: head }
                  - { name: boots, shape: box, size: 0.2, colour: dark }
                teams:
                  player:
                    - { name: plume, shape: box, size: 0.1, colour: trim, group: head }
                """,
            ["models/healer.yaml"] = """
                base: figure
                remove: [boots, plume]
                parts:
                  - { name: body, shape: cylinder, radius: 0.3, height: 1, colour: cloth, group: body }
                  - { name: staff, shape: box, size: [0.05, 2, 0.05], colour: wood, group: weapon }
                """,
        };
        var errors = new List<ContentError>();

        var library = ModelLibrary.FromSources(sources, errors);

        Assert.Empty(errors);
        var healer = library.Find("models/healer")!;
        // The replaced body keeps its first place, boots is gone, and the new staff follows the
        // inherited parts.
        Assert.Equal(["body", "head", "staff"], healer.Parts.Select(p => p.Name));
        Assert.Equal(PrimitiveShape.Cylinder, healer.Parts[0].Shape);
        Assert.Empty(healer.PartsOnlyFor(ModelTeam.Player));
        Assert.Equal(new Vector3(0f, 1.5f, 0f), healer.Groups[(int)ModelGroup.Head].Pivot);
        // Removing the plume from the healer must leave the figure's own parts as they were.
        Assert.Single(library.Find("models/figure")!.PartsOnlyFor(ModelTeam.Player));
    }

    [Fact]
    public void Models_that_start_from_each_other_are_an_error_not_a_hang()
    {
        // Each model needs the other first, so following bases without noticing the loop would
        // never finish.
        var sources = new Dictionary<string, string>
        {
            ["models/a.yaml"] = "base: b\nparts: []",
            ["models/b.yaml"] = "base: a\nparts: []",
        };
        var errors = new List<ContentError>();

        var library = ModelLibrary.FromSources(sources, errors);

        Assert.Contains(errors, e => e.Message.Contains("starts from itself", StringComparison.Ordinal));
        Assert.Null(library.Find("models/a"));
    }
}
