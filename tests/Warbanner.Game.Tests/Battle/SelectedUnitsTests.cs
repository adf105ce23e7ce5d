/*
 * Loads two scenes that each bring their own army holder and checks that the holder from the first
 * one survives the change, troops included.
 */
using Warbanner.Engine;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class SelectedUnitsTests
{
    [Fact]
    public void A_second_scene_with_an_army_holder_leaves_exactly_the_first_with_its_list_intact()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Army Selection", () => new[] { Holder() });
        catalog.Add("1 Green", () => new[] { Holder() });
        var scene = new Scene(1, catalog) { RethrowBehaviourExceptions = true };
        scene.LoadSceneNow("Army Selection");
        var first = scene.FindObjectOfType<SelectedUnits>()!;
        // The cost of 15 marks this list, so the last check can tell it from a fresh holder's.
        first.troops.Add(new Troop { troopCosts = 15 });

        scene.LoadScene("1 Green");
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);

        var holders = scene.FindObjectsOfType<SelectedUnits>();
        Assert.Single(holders);
        Assert.Same(first, holders[0]);
        Assert.Equal(15, holders[0].troops[0].troopCosts);
    }

    /// <summary>
    /// Builds a new object on each call, so the second scene really brings a rival.
    /// </summary>
    private static SceneObject Holder()
    {
        var obj = new SceneObject("Selected Units");
        obj.AddComponent(new SelectedUnits());
        return obj;
    }
}
