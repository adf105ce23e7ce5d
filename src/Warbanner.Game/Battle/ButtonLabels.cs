using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The two texts of a battle-bar or hero button: the plain label holds the stats, the rich text label the price.
/// Hidden parts (the stats panel) are searched too.
/// </summary>
public static class ButtonLabels
{
    public static Label? Plain(SceneObject button) => First(button, rich: false);

    public static Label? Rich(SceneObject button) => First(button, rich: true);

    private static Label? First(SceneObject obj, bool rich)
    {
        if (obj.GetComponent<Label>() is { } own && own.richText == rich)
        {
            return own;
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (First(obj.GetChild(i)!, rich) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
