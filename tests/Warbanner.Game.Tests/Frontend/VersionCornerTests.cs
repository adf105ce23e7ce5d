/*
 * Loads the main menu scene with in-memory services, steps three frames and compares the corner
 * label with GameVersion.
 */
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Engine.UI;
using Warbanner.Game.Frontend;

namespace Warbanner.Game.Tests.Frontend;

public sealed class VersionCornerTests
{
    [Fact]
    public void The_main_menu_corner_shows_the_version_of_this_build()
    {
        // Rethrowing makes an exception inside a behaviour fail the test.
        var scene = new Scene(4, new ContentCatalog(BattleWorld.Loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        scene.LoadSceneNow("Main Menu");
        new SceneDriver(scene).Frames(3);

        var corner = scene.Find("Menu Canvas/Version")?.GetComponent<Label>();

        Assert.NotNull(corner);
        Assert.Equal("Warbanner v" + GameVersion.Current, corner.Text);
        // The pattern has no end anchor, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Current);
    }
}
