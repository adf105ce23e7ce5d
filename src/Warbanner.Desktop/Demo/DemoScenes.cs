/*
 * Builds a fixed scene for looking at the renderer, with castles, units in three side colours and
 * props laid out by arithmetic from two name arrays. The parameterless Showcase passes a default
 * view to the full overload, which creates a new Scene and fills it through the private helpers:
 * ground, sun, models, then the camera. Each helper adds its object to the scene it is given, and
 * no state is kept between calls, so every call gives an independent scene.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Demo;

/// <summary>
/// A world built in code to look at the renderer: a showcase of every model in each side's colours (the stress
/// battle, <c>--stress UNITS</c>, gives frame-time figures).
/// </summary>
public static class DemoScenes
{
    /// <summary>
    /// Each name is appended to "models/" to form the model path, and its index sets both the row
    /// position and the pose, so reordering moves units and changes their stance.
    /// </summary>
    public static readonly string[] UnitModels =
    [
        "swordsman", "spearman", "knight", "archer", "crossbowman", "healer", "gatherer", "mage",
        "catapult", "ballista", "villager", "hero-dudazav", "hero-vavazez", "hero-deruve",
    ];

    public static readonly string[] PropModels =
    [
        "tower", "mini-castle", "gold-resource", "tree", "rock", "deploy-zone", "arrow", "bolt", "catapult-rock", "fireball",
    ];

    /// <summary>The two castles, a row of every unit for the player and one for each enemy side, and the props.</summary>
    public static Scene Showcase() => Showcase(new Vector3(-2f, 0f, 0f), 60f);

    /// <summary>The showcase seen from <paramref name="distance"/> away from <paramref name="lookAt"/>.</summary>
    public static Scene Showcase(Vector3 lookAt, float distance)
    {
        var scene = new Scene();
        AddGround(scene);
        AddSun(scene);
        AddModel(scene, "Player Castle", "models/castle", "player", new Vector3(-34f, 0f, 0f), 90f);
        AddModel(scene, "Enemy Castle", "models/castle", "red", new Vector3(34f, 0f, -10f), -90f);
        AddModel(scene, "Green Castle", "models/castle", "green", new Vector3(34f, 0f, 12f), -90f);
        AddModel(scene, "Player Tower", "models/tower", "player", new Vector3(-26f, 0f, 14f), 90f);
        AddModel(scene, "Enemy Mini Castle", "models/mini-castle", "red", new Vector3(20f, 0f, -20f), -90f);
        for (var i = 0; i < UnitModels.Length; i++)
        {
            // Fourteen units spaced 2.3 apart run from z = -15 to z = 14.9.
            var z = -15f + (i * 2.3f);
            // Poses cycle by index: 0 walks, 1 strikes, 2 idles, 3 walks again. All three sides
            // share the pose, so a model differs only in colour across its row.
            var pose = i % 3 == 0 ? StockPoses.Walk : i % 3 == 1 ? StockPoses.Strike : StockPoses.Idle;
            AddModel(scene, UnitModels[i], "models/" + UnitModels[i], "player", new Vector3(-16f, 0f, z), -90f, pose);
            AddModel(scene, UnitModels[i], "models/" + UnitModels[i], "green", new Vector3(-11f, 0f, z), -90f, pose);
            AddModel(scene, UnitModels[i], "models/" + UnitModels[i], "red", new Vector3(-6f, 0f, z), -90f, pose);
        }

        for (var i = 0; i < PropModels.Length; i++)
        {
            // Props fill two columns, x = 4 and x = 10. The integer division i / 2 moves one row
            // on after each pair, so index 3 lands at x = 10, z = -8.
            AddModel(scene, PropModels[i], "models/" + PropModels[i], "player", new Vector3(4f + (i % 2 * 6f), 0f, -14f + (i / 2 * 6f)), -90f);
        }

        AddCamera(scene, lookAt, distance);
        return scene;
    }

    private static void AddGround(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.Tag = "Battleground";
    }

    private static void AddSun(Scene scene) => scene.Create("Sun").AddComponent(new Light());

    private static void AddCamera(Scene scene, Vector3 target, float distance)
    {
        var rig = new CameraRig { target = target, distance = distance };
        scene.Create("Main Camera").AddComponent(rig);
    }

    private static SceneObject AddModel(Scene scene, string name, string model, string team, Vector3 position, float yaw, string pose = StockPoses.Idle)
    {
        var obj = scene.Create(name);
        obj.Transform.SetPositionAndRotation(position, MathUtil.Yaw(yaw));
        obj.AddComponent(new ModelRenderer { model = model, team = team, pose = pose });
        return obj;
    }
}
