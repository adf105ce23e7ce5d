using Warbanner.Engine;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Frontend;

/// <summary>
/// What a world does when the scene it asked for cannot be built. A battle fades back in by itself and plays
/// on (its controller handles that); any other scene has usually finished (a cutscene faded to black before
/// it asked for the next one) and cannot go on, so the world goes to the main menu, or while no menu ships
/// to the first of the other start scenes that can be built. Never a black screen for good.
/// </summary>
public sealed class SceneFallback
{
    private readonly Scene scene;
    private readonly IReadOnlyList<string> startScenes;
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);

    private SceneFallback(Scene scene, IReadOnlyList<string> startScenes)
    {
        this.scene = scene;
        this.startScenes = startScenes;
    }

    /// <param name="startScenes">Where to go, in order of preference (the main menu first).</param>
    public static void Install(Scene scene, IReadOnlyList<string> startScenes)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(startScenes);
        var fallback = new SceneFallback(scene, startScenes);
        scene.SceneLoadFailed += fallback.OnLoadFailed;
        scene.SceneLoaded += _ => fallback.failed.Clear();
    }

    private void OnLoadFailed(string sceneName, string reason)
    {
        failed.Add(sceneName);
        if (Manager.Of(scene) is not null)
        {
            return;
        }

        for (var i = 0; i < startScenes.Count; i++)
        {
            var next = startScenes[i];
            if (!failed.Contains(next) && next != scene.Name && scene.Catalog.Contains(next))
            {
                scene.Log.Warning($"going to '{next}' instead of '{sceneName}'");
                scene.LoadScene(next);
                return;
            }
        }
    }
}
