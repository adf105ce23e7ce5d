using Warbanner.Engine;

namespace Warbanner.Game.Frontend;

/// <summary>A control that leaves for another scene, named by the button binding's argument.</summary>
public sealed class SceneLink : Behaviour
{
    public void Load(string sceneName)
    {
        if (sceneName.Length > 0)
        {
            Scene.LoadScene(sceneName);
        }
    }
}
