using Warbanner.Engine;

namespace Warbanner.Game.Tests.Battle;

/// <summary>A spawner's stand-in: at its first frame it looks for the parents the controller creates.</summary>
internal sealed class ParentProbe : Behaviour
{
    public bool SawCharacters { get; private set; }

    public bool SawEnemies { get; private set; }

    protected override void OnStart()
    {
        SawCharacters = Scene.Find("Characters") is not null;
        SawEnemies = Scene.Find("Enemies") is not null;
    }
}
