/*
 * Writes small YAML content trees into a temporary folder, loads them with a ContentLoader and
 * checks the objects built or the errors collected. The tests write their files first, then make
 * the loader, then ask for a template, load a scene through a ContentCatalog or run CheckAll over
 * the whole folder. Mistakes in content do not throw here; they gather in the loader's Errors,
 * which is why the tests of good content check that it is empty. The component and asset types
 * named in the YAML, such as Soldier and Banner, carry fields of many kinds, so each conversion
 * can be checked.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;

namespace Warbanner.Engine.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests get separate folders and cannot see each
    /// other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "warbanner-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder comes into being only through Write, and deleting a missing folder throws, so a
    /// test here has to write at least one file.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Raw string literals take the line ends of the source file, so they are brought to one
        // form and the content is the same on each platform.
        File.WriteAllText(path, text.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    private ContentLoader Loader() => new(root, [typeof(ContentLoaderTests).Assembly]);

    [Fact]
    public void A_template_built_on_a_base_overrides_fields_merges_children_and_resolves_references()
    {
        Write("banners/blue.yaml", "type: Banner\nmotto: For the crown\nheight: 3\n");
        Write("templates/arrow.yaml", "name: Arrow\n");
        Write("templates/base-soldier.yaml", """
            abstract: true
            name: Soldier
            tag: Player
            components:
              Soldier:
                lives: 10
                side: Enemy
                arrowSpawner: child:Hand/Arrow Spawner
            children:
              - name: Hand
                children: [ { name: Arrow Spawner, position: [0, 1.5, 0.25] } ]
              - name: Health
            """);
        // Lists only what differs from the base. The Health child has the same name as one in the
        // base and so adds to it, while Hand and the arrowSpawner reference are inherited without
        // being mentioned.
        Write("templates/archer.yaml", """
            base: base-soldier
            name: Archer
            components:
              Soldier:
                lives: 6.5
                isRanged: true
                side: Player
                aimOffset: { x: 0, y: 1.2, z: 0 }
                colour: { bytes: [58, 111, 216] }
                glow: "#E8B92380"
                arrowPrefab: template:arrow
                banner: banners/blue
                waypoints: [child:Health, self]
                rewards: [ { gems: 5, reason: first win }, { gems: 1 } ]
                onDeath: [ Cheer, { target: child:Health, method: Cheer } ]
              HealthBarOwner: {}
            children:
              - name: Health
                tag: Untagged
                components: { Soldier: { lives: 1 } }
            """);

        var loader = Loader();
        var archer = loader.GetTemplate("archer");

        // Checked first, because a field that failed to load would be explained here and not by
        // the value asserts below.
        Assert.Empty(loader.Errors);
        Assert.NotNull(archer);
        var root = archer!.Root;
        var soldier = root.GetComponent<Soldier>()!;
        Assert.Equal("Archer", root.Name);
        Assert.Equal("Player", root.Tag);
        Assert.Equal(6.5f, soldier.lives);
        Assert.True(soldier.isRanged);
        Assert.Equal(Side.Player, soldier.side);
        Assert.Equal(new Vector3(0, 1.2f, 0), soldier.aimOffset);
        // The bytes form divides by 255, so 58 becomes about 0.227. No fourth part is given, and
        // alpha comes out as 1.
        Assert.Equal(58 / 255f, soldier.colour.r, 4);
        Assert.Equal(1f, soldier.colour.a, 4);
        // The last two of the eight hex digits are the alpha: 0x80 is 128, or about 0.5.
        Assert.Equal(0x80 / 255f, soldier.glow.W, 4);
        Assert.Equal("arrow", soldier.arrowPrefab!.Name);
        Assert.Equal("For the crown", soldier.banner!.motto);
        // The reference was written in the base, yet it must point at the child in the archer's
        // own tree.
        Assert.Same(root.FindChild("Hand/Arrow Spawner"), soldier.arrowSpawner);
        // The list keeps its written order, and self stands for the object that holds the
        // component, here the root.
        Assert.Equal(new[] { "Health", "Archer" }, soldier.waypoints.Select(w => w.Name));
        Assert.Equal(new[] { 5, 1 }, soldier.rewards.Select(r => r.gems));
        Assert.Equal("Cheer", soldier.onDeath[0].method);
        Assert.Same(root.FindChild("Health"), soldier.onDeath[1].target);
        Assert.Equal(2, root.Children.Count); // Health merged, not duplicated
        Assert.Equal(1f, root.FindChild("Health")!.GetComponent<Soldier>()!.lives);
        // Asking for the asset again returns the same object, so the components that refer to a
        // banner share it.
        Assert.Same(loader.GetAsset<Banner>("banners/blue"), soldier.banner);
    }

    [Fact]
    public void A_scene_instances_templates_with_overrides_and_resolves_scene_paths()
    {
        Write("templates/unit.yaml", "name: Unit\ncomponents:\n  Soldier: { lives: 4 }\n");
        Write("scenes/Field.yaml", """
            objects:
              - name: Canvas
                children: [ { name: Money Text } ]
              - template: unit
                name: Captain
                position: [1, 2, 3]
                rotation: [0, 90, 0]
                components:
                  Soldier: { level: 2, arrowSpawner: Canvas/Money Text }
              - template: unit
                components:
                  Soldier: { leader: Captain }
            """);

        var loader = Loader();
        var catalog = new ContentCatalog(loader);
        // Rethrowing lets an exception inside a behaviour fail the test instead of passing
        // unnoticed.
        var scene = new Scene(1, catalog) { RethrowBehaviourExceptions = true };
        scene.LoadSceneNow("Field");

        Assert.Empty(loader.Errors);
        var captain = scene.Find("Captain")!.GetComponent<Soldier>()!;
        // Lives comes from the template and level from the scene, so an override replaces single
        // fields and not the whole component.
        Assert.Equal(4f, captain.lives);
        Assert.Equal(2, captain.level);
        Assert.Same(scene.Find("Canvas/Money Text"), captain.arrowSpawner);
        Assert.Equal(new Vector3(1, 2, 3), captain.Transform.Position);
        // A turn of 90 degrees about Y makes the captain face along +X.
        Assert.Equal(1f, captain.Transform.Forward.X, 3);
        // The second unit gives no name and keeps the template's. Its leader names a scene object,
        // but the field receives that object's Soldier component.
        Assert.Same(captain, scene.Find("Unit")!.GetComponent<Soldier>()!.leader);
        // The catalog knows a scene by its bare name; a path or a file extension does not match,
        // even though Field.yaml exists.
        Assert.False(catalog.Contains("../Field"));
        Assert.False(catalog.Contains("Field.yaml"));
    }

    public static TheoryData<string, string, int, string> Mistakes => new()
    {
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldierr: {}\n", 3, "unknown component 'Soldierr'" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    lifes: 3\n", 4, "unknown field 'lifes' on Soldier" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    lives: many\n", 4, "wrong type for Soldier.lives: expected a number" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    side: Neutral\n", 4, "expected one of Player, Enemy" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    level: 1.5\n", 4, "expected a whole number" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    colour: [58, 111, 216]\n", 4, "colour parts run from 0 to 1" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    arrowPrefab: template:nowhere\n", 4, "missing reference: no template named 'nowhere'" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    banner: banners/none\n", 4, "missing reference: no Banner named 'banners/none'" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    arrowSpawner: child:Hand\n", 4, "'A' has no child 'Hand'" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    arrowSpawner: Canvas/Text\n", 4, "a template cannot see" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier:\n    onDeath: [ Dance ]\n", 4, "missing method 'Dance'" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier: {}\n  HealthBarOwner: {}\n", 4, "needs a child named 'Health'" },
        { "templates/a.yaml", "name: A\ncomponents:\n  HealthBarOwner: {}\nchildren: [ { name: Health } ]\n", 3, "needs a Soldier component" },
        { "templates/a.yaml", "base: a\nname: A\n", 1, "base templates form a loop" },
        { "templates/a.yaml", "name: A\nposition: [1, 2]\n", 2, "wrong type for position: expected 3 numbers" },
        { "templates/a.yaml", "name: A\ncolour: red\n", 2, "unknown key 'colour'" },
        { "templates/a.yaml", "name: A\ncomponents:\n  Soldier: { lives: [1\n", 4, "YAML syntax" },
        { "banners/x.yaml", "type: Flag\nmotto: hi\n", 1, "unknown asset type 'Flag'" },
        { "banners/x.yaml", "type: Banner\nheight: tall\n", 2, "wrong type for Banner.height" },
        { "scenes/S.yaml", "objects:\n  - name: A\n    components:\n      Soldier: { leader: Nobody }\n", 4, "no scene object 'Nobody'" },
        { "scenes/S.yaml", "objects:\n  - template: ghost\n", 2, "no template named 'ghost'" },
        { "scenes/S.yaml", "objects:\n  - name: G\n    components:\n      Terrain:\n        rivers: [ { points: [[0, 0]] } ]\n", 4, "rivers[0].points needs at least two points" },
        { "scenes/S.yaml", "objects:\n  - name: G\n    components:\n      Terrain:\n        rivers: [ { points: [[0, -9], [0, 9]] } ]\n        crossings: [ { position: [30, 0] } ]\n", 4, "crossings[0].position (30, 0) is not on a river" },
        { "scenes/S.yaml", "objects:\n  - name: G\n    components:\n      Terrain:\n        hills:\n          - { height: tall }\n", 6, "wrong type for TerrainHill.height" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Every_mistake_names_its_file_line_and_field(string file, string text, int line, string message)
    {
        Write(file, text);

        var loader = Loader();
        loader.CheckAll();

        var display = Path.Combine(root, file).Replace('\\', '/');
        // One matching error is enough, since a single mistake may lead to others. Paths are
        // compared with forward slashes, the form errors use on each platform.
        Assert.Contains(loader.Errors, e => e.File == display && e.Line == line && e.Message.Contains(message, StringComparison.Ordinal));
        // The remaining errors must still have the form path, line, message.
        Assert.All(loader.Errors, e => Assert.Matches(@"^.+\.yaml:\d+: .+$", e.ToString()));
    }

    [Fact]
    public void Errors_from_many_files_are_all_collected_in_one_run()
    {
        Write("templates/one.yaml", "name: One\ncomponents: { Nope: {} }\n");
        Write("templates/two.yaml", "name: Two\ncomponents: { Soldier: { lives: x } }\n");
        Write("scenes/Three.yaml", "objects:\n  - template: missing\n");

        var loader = Loader();
        var files = loader.CheckAll();

        Assert.Equal(3, files);
        // Each file has one mistake, so three errors show that a failure in one does not stop the
        // others from being checked.
        Assert.Equal(3, loader.Errors.Count);
    }

    [Fact]
    public void Instances_of_a_loaded_template_do_not_share_lists_or_data_records()
    {
        Write("templates/unit.yaml", "name: Unit\ncomponents:\n  Soldier: { rewards: [ { gems: 2 } ] }\n");
        var loader = Loader();
        var template = loader.GetTemplate("unit")!;
        var scene = new Scene();

        var first = scene.Instantiate(template).GetComponent<Soldier>()!;
        var second = scene.Instantiate(template).GetComponent<Soldier>()!;
        // Changes both a record inside the list and the list itself. If only the list were copied,
        // the count below would still hold but the second unit would see 99 gems.
        first.rewards[0].gems = 99;
        first.rewards.Add(new Reward());

        Assert.Single(second.rewards);
        Assert.Equal(2, second.rewards[0].gems);
        // The template has to stay unchanged too, or later instances would start with the altered
        // reward.
        Assert.Equal(2, template.GetComponent<Soldier>()!.rewards[0].gems);
    }
}
