using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>The battle controller: gold, objective, deploy zones, battle bar and outcome.</summary>
public partial class Manager : Behaviour
{
    /// <summary>The player's gold, shared by the whole program and reset at each battle's first frame.</summary>
    public static float gold;

    /// <summary>The enemy commander's gold.</summary>
    public static float enemyGold;

    /// <summary>Enemy units killed in this battle.</summary>
    public static int enemiesKilled;

    public bool victory;

    public bool gameOver;

    public bool isAttackMode;

    public bool heroDeployed;

    public int gathererCount;

    public List<SceneObject> playerDeployZones = new();

    public List<bool> deployStatus = new();

    public List<SceneObject> deployedUnits = new();

    public List<SceneObject> spawnPoints = new();
}
