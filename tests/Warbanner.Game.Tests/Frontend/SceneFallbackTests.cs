using Warbanner.Engine;
using Warbanner.Game.Frontend;

namespace Warbanner.Game.Tests.Frontend;

/// <summary>
/// A scene that is not a battle (a cutscene that has faded to black) asks for one that cannot be built: the
/// world goes on to the main menu, else the first mission, never staying on the finished scene for good.
/// </summary>
public sealed class SceneFallbackTests
{
    private static readonly string[] StartScenes = ["Main Menu", "1 Green", "Sandbox"];

    [Theory]
    [InlineData("Main Menu,1 Green,Sandbox", "", "Main Menu")]
    [InlineData("1 Green,Sandbox", "", "1 Green")]
    [InlineData("Main Menu,1 Green,Sandbox", "Main Menu", "1 Green")]
    [InlineData("Main Menu,1 Green", "Main Menu,1 Green", "Ending")]
    public void A_finished_scene_whose_next_cannot_be_built_goes_to_the_menu_or_the_first_mission(string shipped, string broken, string landsIn)
    {
        var brokenScenes = broken.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var catalog = new SceneCatalog();
        catalog.Add("Ending", () => [new SceneObject("Cover")]);
        catalog.Add("Campaign Map", () => throw new InvalidOperationException("scenes/Campaign Map.yaml:7: unknown component 'MapManagr'"));
        foreach (var name in shipped.Split(','))
        {
            catalog.Add(name, brokenScenes.Contains(name)
                ? () => throw new InvalidOperationException($"scenes/{name}.yaml:2: never closed")
                : () => [new SceneObject(name + " Root")]);
        }

        var scene = new Scene(3, catalog);
        SceneFallback.Install(scene, StartScenes);
        scene.LoadSceneNow("Ending");

        scene.LoadScene("Campaign Map");
        for (var frame = 0; frame < 5; frame++)
        {
            scene.Step(1f / 60f);
        }

        Assert.Equal(landsIn, scene.Name);
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Campaign Map", StringComparison.Ordinal));
    }
}
