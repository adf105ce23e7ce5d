/*
 * Checks that the scene's RenderRegistry follows renderers and cameras as their objects are shown,
 * hidden, disabled or destroyed, and that a ModelRenderer keeps its team, model and pose time up
 * to date. Components reach the registry through the scene alone: the tests never register
 * anything themselves.
 */
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_join_while_active_and_leave_when_hidden_or_destroyed()
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var registry = scene.GetSystem<RenderRegistry>();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            var obj = scene.Create("Unit " + i);
            obj.AddComponent(new ModelRenderer { model = "models/archer", team = "red" });
            objects.Add(obj);
        }

        Assert.Equal(4, registry.Renderers.Count);

        objects[1].SetActive(false);
        scene.Destroy(objects[0]);
        scene.Step(1f / 60f);
        // Names are sorted before comparing, so the order in which the registry holds its
        // renderers is left open.
        Assert.Equal(["Unit 2", "Unit 3"], registry.Renderers.Select(r => r.Owner.Name).Order());

        objects[1].SetActive(true);
        objects[3].GetComponent<ModelRenderer>()!.Enabled = false;
        // No step runs after these two changes, so showing an object and disabling a component
        // must both reach the registry at once.
        Assert.Equal(["Unit 1", "Unit 2"], registry.Renderers.Select(r => r.Owner.Name).Order());
    }

    [Fact]
    public void The_first_active_camera_is_the_main_one()
    {
        var scene = new Scene();
        var registry = scene.GetSystem<RenderRegistry>();
        var first = scene.Create("Camera A");
        first.AddComponent(new CameraRig());
        var second = scene.Create("Camera B");
        second.AddComponent(new CameraRig());

        Assert.Same(first, registry.MainCamera!.Owner);
        first.SetActive(false);
        // The choice is made again without a step when the first camera's object is hidden.
        Assert.Same(second, registry.MainCamera!.Owner);
    }

    [Fact]
    public void A_renderer_reads_its_side_resolves_its_model_once_and_keeps_a_pose_running()
    {
        var scene = new Scene();
        var library = new ModelLibrary();
        library.Add(ModelDefinitionParser.Parse("models/rock.yaml", "parts: [ { shape: box, size: 1 } ]"));
        var renderer = new ModelRenderer { model = "models/rock", team = "Green", pose = StockPoses.Walk };
        scene.Create("Rock").AddComponent(renderer);

        Assert.Equal(ModelTeam.Green, renderer.Team);
        renderer.team = "red";
        Assert.Equal(ModelTeam.Red, renderer.Team);
        // The second call must return the same instance, yet changing the model name below must
        // drop that result: an unknown name gives null, not the old rock.
        Assert.Same(renderer.Resolve(library), renderer.Resolve(library));
        renderer.model = "models/none";
        Assert.Null(renderer.Resolve(library));

        Assert.Equal(StockPoses.Walk, renderer.PoseName);
        // Thirty steps of 1/60 s bring the pose time to 0.5 s.
        for (var i = 0; i < 30; i++)
        {
            scene.Step(1f / 60f);
        }

        // Asking for the pose already running must not restart it, so callers may repeat the
        // request. Only a different pose sets the time back to 0.
        renderer.Play(StockPoses.Walk);
        Assert.Equal(0.5f, renderer.PoseTime, 2);
        renderer.Play(StockPoses.Strike);
        Assert.Equal(0f, renderer.PoseTime);
    }
}
