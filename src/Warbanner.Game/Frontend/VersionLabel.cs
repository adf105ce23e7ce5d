using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Frontend;

/// <summary>The menu's corner line with the game's name and the version of this build, so a player can say which build they run.</summary>
[RequiresComponent(typeof(Label))]
public sealed class VersionLabel : Behaviour
{
    [ContentDoc("Words before the version number.")]
    public string prefix = "Warbanner";

    protected override void OnStart()
    {
        if (GetComponent<Label>() is { } label)
        {
            label.Text = prefix.Length > 0 ? prefix + " " + GameVersion.Label : GameVersion.Label;
        }
    }
}
