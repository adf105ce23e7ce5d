using System.Numerics;
using Warbanner.Engine.Field;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Field;

public sealed class UnitFieldTests
{
    /// <summary>
    /// On random fields that change between questions (moves of the same frame, deaths, objects switched off and on,
    /// newcomers, wall flags changed between frames, new frames; whole-number places so distances tie often) every search of the field
    /// gives what a plain pass over the tag in creation order gives: the nearest (a later one only when strictly
    /// nearer), the same while passing over those on walls, and the earliest within a radius else the nearest under
    /// a caller's own rule.
    /// </summary>
    [Theory]
    [InlineData("nearest", 11)]
    [InlineData("nearest off walls", 12)]
    [InlineData("first within 2 by a caller's rule", 13)]
    public void Every_search_of_the_field_equals_the_plain_pass(string search, int seed)
    {
        var random = new GameRandom(seed);
        for (var layout = 0; layout < 300; layout++)
        {
            var scene = new Scene(layout);
            var field = scene.GetSystem<UnitField>();
            var spread = random.Chance(0.4f) ? 6 : 40;
            var members = new List<SceneObject>();
            for (var i = random.Range(0, random.Chance(0.2f) ? 300 : 30); i > 0; i--)
            {
                members.Add(NewMember(scene, random, spread));
            }

            for (var question = 0; question < 12; question++)
            {
                Change(scene, random, members, spread);
                var from = new Vector3(random.Range(-spread, spread), random.Chance(0.2f) ? 3 : 0, random.Range(-spread, spread));
                var except = members.Count > 0 && random.Chance(0.5f) ? members[random.Range(0, members.Count)] : null;
                var table = field.Now("Unit");
                SceneObject? expected;
                SceneObject? found;
                switch (search)
                {
                    case "nearest":
                        var everyone = new WallRule(skipOnWall: false);
                        expected = PlainFirstWithinOrNearest(scene, from, -1f, (_, _) => false);
                        found = table.Nearest(from, ref everyone);
                        Assert.Equal(PlainCount(scene, skipOnWall: false), table.Count(skipOnWall: false));
                        break;
                    case "nearest off walls":
                        var offWalls = new WallRule(skipOnWall: true);
                        expected = PlainFirstWithinOrNearest(scene, from, -1f, (_, onWall) => onWall);
                        found = table.Nearest(from, ref offWalls);
                        Assert.Equal(PlainCount(scene, skipOnWall: true), table.Count(skipOnWall: true));
                        break;
                    default:
                        var rule = new OddNames(except);
                        expected = PlainFirstWithinOrNearest(scene, from, 2f, rule.Refuses);
                        found = table.FirstWithinOrNearest(from, 2f, ref rule, out _);
                        break;
                }

                Assert.True(ReferenceEquals(expected, found),
                    $"{search}, layout {layout}, question {question}: plain pass {expected?.Name ?? "none"}, field {found?.Name ?? "none"}");
            }
        }
    }

    /// <summary>
    /// The bodies of a tag touching a sphere are exactly those the physics overlap lists for that tag, in its order:
    /// spheres, capsules and boxes off centre, turned and scaled, two on one object, switched off, on switched-off
    /// objects, moved in this very frame, and bodies of other tags beside them.
    /// </summary>
    [Fact]
    public void The_bodies_touching_a_sphere_are_those_the_physics_overlap_lists()
    {
        var random = new GameRandom(5);
        for (var layout = 0; layout < 200; layout++)
        {
            var scene = new Scene(layout);
            var field = scene.GetSystem<UnitField>();
            var physics = scene.GetSystem<PhysicsSystem>();
            var objects = new List<SceneObject>();
            for (var i = random.Range(0, 60); i > 0; i--)
            {
                var obj = scene.Create("Body " + i);
                obj.Tag = random.Chance(0.7f) ? "Unit" : "Other";
                Pose(obj, random);
                for (var c = random.Chance(0.2f) ? 2 : random.Range(0, 2); c > 0; c--)
                {
                    obj.AddComponent(NewBody(random));
                }

                objects.Add(obj);
            }

            var overlaps = new List<Collider>();
            var touching = new List<Collider>();
            for (var question = 0; question < 8 && objects.Count > 0; question++)
            {
                var someone = objects[random.Range(0, objects.Count)];
                switch (random.Range(0, 4))
                {
                    case 0:
                        Pose(someone, random);
                        break;
                    case 1 when someone.GetComponent<Collider>() is { } body:
                        body.Enabled = !body.Enabled;
                        break;
                    case 2:
                        someone.SetActive(!someone.ActiveSelf);
                        break;
                    default:
                        scene.Step(1f / 60f);
                        break;
                }

                var center = new Vector3(random.Range(-10f, 10f), random.Range(-1f, 3f), random.Range(-10f, 10f));
                var radius = random.Range(0f, 6f);
                // The field asked first: the physics query brings every body up to date, which would hide a stale one.
                field.Now("Unit").Touching(center, radius, touching);
                physics.OverlapSphere(center, radius, overlaps);
                overlaps.RemoveAll(c => !c.Owner.CompareTag("Unit"));
                Assert.True(overlaps.SequenceEqual(touching),
                    $"layout {layout}, question {question}: physics [{string.Join(", ", overlaps.Select(c => c.Owner.Name))}], field [{string.Join(", ", touching.Select(c => c.Owner.Name))}]");
            }
        }
    }

    private static void Pose(SceneObject obj, GameRandom random)
    {
        obj.Transform.Position = new Vector3(random.Range(-12f, 12f), random.Chance(0.2f) ? 2f : 0f, random.Range(-12f, 12f));
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6.3f), random.Chance(0.2f) ? 0.5f : 0f, 0f);
        obj.Transform.LocalScale = new Vector3(random.Chance(0.2f) ? random.Range(0.5f, 2f) : 1f);
    }

    private static Collider NewBody(GameRandom random)
    {
        var center = new Vector3(0, random.Range(0f, 1.5f), random.Chance(0.3f) ? random.Range(-1f, 1f) : 0f);
        return random.Range(0, 3) switch
        {
            0 => new SphereCollider { center = center, radius = random.Range(0.2f, 1.5f) },
            1 => new CapsuleCollider { center = center, radius = random.Range(0.2f, 1f), height = random.Range(0.5f, 3f) },
            _ => new BoxCollider { center = center, size = new Vector3(random.Range(0.2f, 3f), random.Range(0.2f, 3f), random.Range(0.2f, 3f)) },
        };
    }

    /// <summary>A tag's table lives until the scene unloads; the next scene's field starts from nothing.</summary>
    [Fact]
    public void A_scene_change_leaves_no_table_of_the_last_scene()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Empty", () => []);
        var scene = new Scene(seed: 1, catalog);
        var field = scene.GetSystem<UnitField>();
        var first = scene.Create("Unit 0");
        first.Tag = "Unit";
        var table = field.Now("Unit");
        Assert.Same(table, field.Table("Unit"));

        scene.LoadSceneNow("Empty");
        var everyone = new WallRule(skipOnWall: false);
        Assert.NotSame(table, field.Table("Unit"));
        Assert.Null(field.Now("Unit").Nearest(Vector3.Zero, ref everyone));
    }

    private static SceneObject NewMember(Scene scene, GameRandom random, int spread)
    {
        var obj = scene.Create("Unit " + random.Range(0, 10));
        obj.Tag = "Unit";
        obj.Transform.Position = Place(random, spread);
        if (random.Chance(0.7f))
        {
            obj.AddComponent(new Wall { up = random.Chance(0.2f) });
        }

        return obj;
    }

    private static Vector3 Place(GameRandom random, int spread) =>
        new(random.Range(-spread, spread), random.Chance(0.15f) ? 4 : 0, random.Range(-spread, spread));

    // One change of the field as a battle makes them: a step, a jump, a death, a switch, a newcomer, a wall flag,
    // or the next frame.
    private static void Change(Scene scene, GameRandom random, List<SceneObject> members, int spread)
    {
        var live = members.FindAll(m => m.IsAlive);
        var someone = live.Count > 0 ? live[random.Range(0, live.Count)] : null;
        switch (random.Range(0, 8))
        {
            case 0 when someone is not null:
                someone.Transform.Position += new Vector3(random.Range(-1f, 1f), 0, random.Range(-1f, 1f));
                break;
            case 1 when someone is not null:
                someone.Transform.Position = Place(random, spread);
                break;
            case 2 when someone is not null:
                scene.Destroy(someone);
                break;
            case 3 when someone is not null:
                someone.SetActive(!someone.ActiveSelf);
                break;
            case 4:
                members.Add(NewMember(scene, random, spread));
                break;
            case 5 when someone?.GetComponent<Wall>() is { } wall:
                // The field reads wall flags at its first look of a frame: they change between frames.
                wall.up = !wall.up;
                scene.Step(1f / 60f);
                break;
            case 6:
                scene.Step(1f / 60f);
                break;
        }
    }

    private static int PlainCount(Scene scene, bool skipOnWall)
    {
        var count = 0;
        foreach (var obj in scene.TaggedView("Unit"))
        {
            if (obj.ActiveInHierarchy && !(skipOnWall && OnWall(obj)))
            {
                count++;
            }
        }

        return count;
    }

    // The earliest within the radius in creation order, else the nearest (a later one only when strictly nearer).
    private static SceneObject? PlainFirstWithinOrNearest(Scene scene, Vector3 from, float radius, Func<SceneObject, bool, bool> refuses)
    {
        SceneObject? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var obj in scene.TaggedView("Unit"))
        {
            if (!obj.ActiveInHierarchy || refuses(obj, OnWall(obj)))
            {
                continue;
            }

            var distance = Vector3.Distance(from, obj.Transform.Position);
            if (distance <= radius)
            {
                return obj;
            }

            if (distance < best)
            {
                best = distance;
                nearest = obj;
            }
        }

        return nearest;
    }

    private static bool OnWall(SceneObject obj) => obj.GetComponent<Wall>() is { up: true };
}
