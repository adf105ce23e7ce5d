using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;

namespace Warbanner.Game.Tests.Missions;

/// <summary>A shipped mission loaded in a world of in-memory services, ready to be stepped.</summary>
internal static class MissionWorld
{
    /// <param name="prepare">Changes to the services (progress, settings) before the scene loads.</param>
    public static (Scene Scene, SceneDriver Driver) Load(string sceneName, int seed, Action<WorldServices>? prepare = null)
    {
        var scene = new Scene(seed, new ContentCatalog(BattleWorld.Loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        prepare?.Invoke(scene.Services);
        scene.LoadSceneNow(sceneName);
        return (scene, new SceneDriver(scene));
    }
}
