/*
 * Checks two things the drawing of the world relies on: how much WorldOverlayDrawer enlarges a
 * distant display, and which players FeedbackSystem reports as flashing. The tests share no state,
 * and each builds its own small scene.
 */
using System.Numerics;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine;
using Warbanner.Engine.Effects;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Tests.Desktop;

public class WorldDisplayTests
{
    /// <summary>
    /// The height on screen is height * pixels / distance. At 10 units 0.13 gives 11.3 px and needs
    /// no growth; at 30 it gives 3.77 px, and 1.8588 brings that to 7 px. At 90 the same 7 px would
    /// need about 5.6, so the limit applies.
    /// </summary>
    [Theory]
    // plane height, distance, pixels per unit at one unit, expected growth
    [InlineData(0.13f, 10f, 869f, 1f)]
    [InlineData(0.13f, 30f, 869f, 1.8588f)]
    [InlineData(0.13f, 90f, 869f, WorldOverlayDrawer.MaxPlaneGrowth)]
    [InlineData(0.5f, 40f, 869f, 1f)]
    public void A_far_display_grows_to_stay_readable_but_only_so_far(float height, float distance, float pixelsPerUnit, float expected)
    {
        var scene = new Scene();
        var world = scene.Create("Health").AddComponent<WorldUI>();
        world.size = new Vector2(1f, height);

        Assert.Equal(expected, WorldOverlayDrawer.Growth(world, new Vector3(0f, 0f, -distance), pixelsPerUnit), 3);
    }

    [Fact]
    public void The_feedback_system_names_the_players_flashing_now_and_forgets_spent_flashes()
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var struck = scene.Create("Struck").AddComponent<FeedbackPlayer>();
        struck.steps.Add(new FeedbackStep { kind = FeedbackStepKind.Flash, flashColor = Vector4.One, flashDuration = 0.1f });
        var quiet = scene.Create("Quiet").AddComponent<FeedbackPlayer>();
        quiet.steps.Add(new FeedbackStep { kind = FeedbackStepKind.Particles });
        scene.Step(1f / 60f);

        struck.Play();
        quiet.Play();
        scene.Step(1f / 60f);
        var flashing = new List<FeedbackPlayer>();
        scene.GetSystem<FeedbackSystem>().GetFlashing(flashing);
        Assert.Equal([struck], flashing);

        // Ten more frames last about 0.17 s, longer than the 0.1 s flash.
        for (var i = 0; i < 10; i++)
        {
            scene.Step(1f / 60f);
        }

        flashing.Clear();
        scene.GetSystem<FeedbackSystem>().GetFlashing(flashing);
        Assert.Empty(flashing);
    }
}
