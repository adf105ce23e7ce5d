using Warbanner.Engine;

namespace Warbanner.Game.Enemy;

/// <summary>The enemy commander: its purse, its deploy zones and the units it sent to them.</summary>
public class EnemySpawnManager : Behaviour
{
    /// <summary>One entry per enemy deploy zone, sorted by name; true while a unit holds it.</summary>
    public List<bool> deployStatus = new();

    /// <summary>Units sent to zones since the last attack launch.</summary>
    public List<SceneObject> deployedUnits = new();
}
