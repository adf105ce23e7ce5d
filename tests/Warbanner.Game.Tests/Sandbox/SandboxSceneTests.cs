/*
 * Loads the Sandbox scene without a window and checks what a renderer would find in the registry.
 * It then drives the camera through key input alone, reading the rig's target before and after.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Tests.Sandbox;

/// <summary>The Sandbox as the window finds it: something to draw, and a camera that answers the keys.</summary>
public sealed class SandboxSceneTests
{
    [Fact]
    public void The_sandbox_has_models_to_draw_and_a_camera_the_keys_and_home_move()
    {
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        var scene = new Scene(1, new ContentCatalog(loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        scene.Input.ScreenSize = new Vector2(1280, 720);
        scene.LoadSceneNow("Sandbox");
        Assert.Empty(loader.Errors);
        for (var i = 0; i < 60; i++)
        {
            scene.Step(1f / 60f);
        }

        var registry = scene.GetSystem<RenderRegistry>();
        var camera = Assert.IsType<CameraRig>(registry.MainCamera);
        Assert.Contains(registry.Renderers, r => r.model == "models/crate");
        foreach (var team in new[] { ModelTeam.Player, ModelTeam.Green, ModelTeam.Red })
        {
            Assert.Contains(registry.Renderers, r => r.Team == team);
        }

        // Read after the 60 settling steps, so it is the resting target that Home has to restore.
        var home = camera.target;
        scene.Input.SetKey(Key.D, true);
        for (var i = 0; i < 30; i++)
        {
            scene.Step(1f / 60f);
        }

        // D is released before Home is tapped, or the held key could shift the target again in the
        // same step. Home gets a single step, so it must jump and not glide.
        scene.Input.SetKey(Key.D, false);
        Assert.NotEqual(home, camera.target);

        scene.Input.TapKey(Key.Home);
        scene.Step(1f / 60f);
        Assert.Equal(home, camera.target);
    }
}
