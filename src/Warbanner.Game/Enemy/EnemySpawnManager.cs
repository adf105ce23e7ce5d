using System.Collections;
using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Enemy;

/// <summary>
/// The enemy commander: it spends the enemy purse on gatherers until it can fund itself, then on a random mix of
/// gatherers and fighting units. Fighters walk to the enemy deploy zones and hold them; once enough have been sent,
/// all of them march on the player and a new threshold is drawn. It stops as soon as the battle has an outcome.
/// </summary>
public class EnemySpawnManager : Behaviour, IContentValidated
{
    public const string GreenRosterName = "Green Character Manager";
    public const string RedRosterName = "Red Character Manager";
    public const string EnemiesParentName = "Enemies";
    public const string EnemySpawnPointTag = "Enemy Spawn Point";
    public const string EnemyDeployZoneTag = "Enemy Deploy Zone";

    /// <summary>The attack is never ordered with fewer units than this, so a mission needs at least as many zones.</summary>
    public const int MinimumAttackUnits = 5;

    private const float SmokeSeconds = 2f;
    private const float GathererChanceBelowCap = 0.4f;
    private const float GathererChanceAtCap = 0.95f;
    private const float ShortOfGoldMinWait = 7f;
    private const float ShortOfGoldMaxWait = 16f;

    [ContentDoc("The mission is against the green country: field the roster of the child \"Green Character Manager\".")]
    public bool isGreen;

    [ContentDoc("The mission is against the red country: field the roster of the child \"Red Character Manager\".")]
    public bool isRed;

    [ContentDoc("Seconds of saving after the opening, once the gatherer cap is first reached.")]
    public float moneyCollectWait = 45f;

    [ContentDoc("How many gatherers the commander aims to keep alive.")]
    public int maxGatherers = 4;

    [ContentDoc("Roster indices of the kinds this commander fields; the first is the gatherer's.")]
    public List<int> availableEnemies = new();

    [ContentDoc("Promotion level (0 to 2) of each fielded kind, by position in availableEnemies.")]
    public List<int> enemyLevels = new();

    /// <summary>The fielded kinds, built at the first frame: position 0 is the gatherer, the rest fight.</summary>
    [RuntimeState]
    public List<Troop> enemyTroops = new();

    [ContentDoc("Smoke shown where an enemy unit appears.")]
    public Template? deploySmoke;

    [RuntimeState]
    public Manager? manager;

    [RuntimeState]
    public List<SceneObject> enemySpawnPoints = new();

    [RuntimeState]
    public CharacterManager? characterManager;

    [RuntimeState]
    public SceneObject? enemyParent;

    /// <summary>Enemy gatherers alive: raised here, lowered by a gatherer's death.</summary>
    [RuntimeState]
    public int currentGatherers;

    [RuntimeState]
    public bool startSpawnDone;

    [ContentDoc("Seconds before the commander's first decision.")]
    public float startWait = 1f;

    [RuntimeState]
    public List<SceneObject> enemyDeployZonesUnsorted = new();

    [RuntimeState]
    public List<SceneObject> enemyDeployZones = new();

    /// <summary>One entry per enemy deploy zone, sorted by name; true while a unit holds it.</summary>
    [RuntimeState]
    public List<bool> deployStatus = new();

    /// <summary>Fighting units sent to zones since the last attack order, fallen ones included.</summary>
    [RuntimeState]
    public List<SceneObject> deployedUnits = new();

    /// <summary>The attack is ordered once this many units were sent to the zones.</summary>
    [RuntimeState]
    public int attackUnits;

    /// <summary>How many waves the commander has sent at the player so far (the HUD warns of each).</summary>
    public int AttacksLaunched { get; private set; }

    private CommanderDifficulty difficulty = CommanderDifficulty.Normal;

    /// <summary>Seconds of every wait between decisions are stretched (Easy) or shortened (Hard) by this.</summary>
    private float reaction = 1f;

    private bool BattleOver => manager is not null && manager.IsAlive && (manager.victory || manager.gameOver);

    protected override void OnAwake() => Scene.Services.Set(this);

    protected override void OnDestroyed() => Scene.Services.Remove(this);

    /// <summary>The enemy commander of the world, as units find it at their creation.</summary>
    public static EnemySpawnManager? Of(Scene scene) =>
        scene.Services.TryGet<EnemySpawnManager>() is { IsAlive: true } commander && commander.Owner.ActiveInHierarchy ? commander : null;

    protected override void OnStart()
    {
        manager = Scene.FindObjectOfType<Manager>();
        difficulty = CommanderDifficulty.Of(Scene);
        reaction = difficulty.ReactionFactor;
        enemyParent = Scene.Find(EnemiesParentName);
        var rosterName = isGreen ? GreenRosterName : isRed ? RedRosterName : null;
        characterManager = rosterName is null ? null : Owner.FindChild(rosterName)?.GetComponent<CharacterManager>();
        if (characterManager is null)
        {
            // A commander without a country only keeps the zone list it was given, for the units that report to it.
            Log.Warning("the enemy commander has no colour roster and fields nothing");
            return;
        }

        enemySpawnPoints = Scene.FindAllWithTag(EnemySpawnPointTag);
        enemyDeployZonesUnsorted = Scene.FindAllWithTag(EnemyDeployZoneTag);
        enemyDeployZones = new List<SceneObject>(enemyDeployZonesUnsorted);
        enemyDeployZones.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        deployStatus = FreeZones();
        enemyTroops.Clear();
        for (var i = 0; i < availableEnemies.Count; i++)
        {
            enemyTroops.Add(characterManager.troops[availableEnemies[i]]);
        }

        DrawAttackUnits();
        if (enemyTroops.Count == 0 || enemySpawnPoints.Count == 0)
        {
            Log.Warning("the enemy commander has no kinds to field or no spawn point and fields nothing");
            return;
        }

        StartRoutine(StartEnemySpawner());
    }

    /// <summary>The commander's decisions, one purchase (or one wait) per cycle, until the battle has an outcome.</summary>
    private IEnumerator StartEnemySpawner()
    {
        yield return Wait.Seconds(reaction * startWait);
        while (!BattleOver)
        {
            var gathererCap = Math.Max(Math.Min(1, maxGatherers), maxGatherers + difficulty.ExtraGatherers);
            var belowCap = currentGatherers < gathererCap;
            if (belowCap && !startSpawnDone)
            {
                if (TryGatherer())
                {
                    yield return Wait.Seconds(reaction * 1f);
                }
                else
                {
                    yield return Wait.Seconds(reaction * 2f);
                }
            }
            else if (Random.Value() > (belowCap ? GathererChanceBelowCap : GathererChanceAtCap))
            {
                // An unaffordable gatherer costs no time: the next cycle decides again at once.
                if (TryGatherer())
                {
                    yield return Wait.Seconds(reaction * 1f);
                }
            }
            else if (TryFighter())
            {
                yield return Wait.Seconds(reaction * 1f);
            }
            else
            {
                yield return Wait.Seconds(reaction * Random.Range(ShortOfGoldMinWait, ShortOfGoldMaxWait));
                if (belowCap)
                {
                    Log.Info("current enemy gold is: " + BattleLedger.Of(Scene).enemyGold.ToString(CultureInfo.InvariantCulture));
                }
            }

            if (currentGatherers >= gathererCap && !startSpawnDone)
            {
                startSpawnDone = true;
                yield return Wait.Seconds(reaction * moneyCollectWait);
            }

            if (deployedUnits.Count >= attackUnits)
            {
                LaunchAttack();
            }
        }
    }

    private bool TryGatherer()
    {
        if (BattleLedger.Of(Scene).enemyGold < enemyTroops[0].troopCosts)
        {
            return false;
        }

        SpawnEnemy(0);
        currentGatherers++;
        return true;
    }

    private bool TryFighter()
    {
        if (enemyTroops.Count < 2)
        {
            return false;
        }

        var unit = Random.Range(1, enemyTroops.Count);
        if (BattleLedger.Of(Scene).enemyGold < enemyTroops[unit].troopCosts)
        {
            return false;
        }

        SpawnEnemy(unit);
        return true;
    }

    /// <summary>Fields one unit of the kind at this position of enemyTroops at a random spawn point.</summary>
    private void SpawnEnemy(int unit)
    {
        var troop = enemyTroops[unit];
        var spawnAt = enemySpawnPoints[Random.Range(0, enemySpawnPoints.Count)].Transform.Position;
        if (deploySmoke is not null)
        {
            Scene.Destroy(Scene.Instantiate(deploySmoke, spawnAt, Quaternion.Identity), SmokeSeconds);
        }

        if (troop.deployableTroops is { } template)
        {
            var deployed = Scene.Instantiate(template, spawnAt, template.Root.Transform.LocalRotation);
            if (deployed.GetComponent<Character>() is { } character)
            {
                character.level = difficulty.Level(unit < enemyLevels.Count ? enemyLevels[unit] : 0);
                if (unit == 0)
                {
                    character.deployIndex = -1;
                }
                else
                {
                    character.currentState = battleState.DEPLOY;
                    TakeFirstFreeZone(character);
                    deployedUnits.Add(deployed);
                }
            }

            deployed.SetParent(enemyParent);
        }

        BattleLedger.Of(Scene).enemyGold -= troop.troopCosts;
        Character.RetargetAll(Scene);
    }

    /// <summary>With every zone held (a threshold above the zone count cannot be drawn), the unit holds where it stands.</summary>
    private void TakeFirstFreeZone(Character character)
    {
        var zone = deployStatus.IndexOf(false);
        if (zone < 0)
        {
            character.deployZone = null;
            character.deployIndex = -1;
            return;
        }

        deployStatus[zone] = true;
        character.deployZone = enemyDeployZones[zone];
        character.deployIndex = zone;
    }

    /// <summary>Every unit sent to a zone since the last order marches on the player; the zones are free again.</summary>
    private void LaunchAttack()
    {
        AttacksLaunched++;
        for (var i = 0; i < deployedUnits.Count; i++)
        {
            if (SceneObject.Exists(deployedUnits[i]) && deployedUnits[i].GetComponent<Character>() is { } character)
            {
                character.isStationary = false;
                character.currentState = battleState.ATTACK;
            }
        }

        DrawAttackUnits();
        deployedUnits.Clear();
        deployStatus = FreeZones();
    }

    private void DrawAttackUnits()
    {
        attackUnits = Random.Range(MinimumAttackUnits, enemyDeployZones.Count + 1);
        Log.Info("attack after units: " + attackUnits.ToString(CultureInfo.InvariantCulture));
    }

    private List<bool> FreeZones()
    {
        var fresh = new List<bool>(enemyDeployZones.Count);
        for (var i = 0; i < enemyDeployZones.Count; i++)
        {
            fresh.Add(false);
        }

        return fresh;
    }

    /// <summary>A mission the commander cannot play is refused when the content is checked, not in the middle of a battle.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        if (isGreen == isRed)
        {
            validation.Error($"EnemySpawnManager on '{validation.Owner.Name}' needs exactly one of isGreen and isRed set");
        }

        var rosterName = isGreen ? GreenRosterName : RedRosterName;
        var roster = validation.Owner.FindChild(rosterName)?.GetComponent<CharacterManager>();
        if ((isGreen || isRed) && roster is null)
        {
            validation.Error($"EnemySpawnManager on '{validation.Owner.Name}' needs a child '{rosterName}' with a CharacterManager");
        }

        if (availableEnemies.Count < 2)
        {
            validation.Error("EnemySpawnManager.availableEnemies needs the gatherer and at least one fighting kind");
        }

        if (enemyLevels.Count != availableEnemies.Count)
        {
            validation.Error($"EnemySpawnManager.enemyLevels has {enemyLevels.Count} entries for {availableEnemies.Count} available enemies");
        }

        ValidateRosterEntries(validation, roster);
        if (!validation.InScene)
        {
            return;
        }

        var zones = validation.CountTaggedInScene(EnemyDeployZoneTag);
        if (zones < MinimumAttackUnits)
        {
            validation.Error($"the mission has {zones} objects tagged '{EnemyDeployZoneTag}'; the enemy commander needs at least {MinimumAttackUnits}");
        }

        if (validation.CountTaggedInScene(EnemySpawnPointTag) == 0)
        {
            validation.Error($"the mission has no object tagged '{EnemySpawnPointTag}' for the enemy commander");
        }
    }

    private void ValidateRosterEntries(ContentValidation validation, CharacterManager? roster)
    {
        for (var i = 0; i < availableEnemies.Count; i++)
        {
            var index = availableEnemies[i];
            if (roster is not null && (index < 0 || index >= roster.troops.Count))
            {
                validation.Error($"EnemySpawnManager.availableEnemies names roster entry {index}, but the roster has {roster.troops.Count}");
            }
        }

        if (roster is not null && availableEnemies.Count > 0 && availableEnemies[0] != 0)
        {
            validation.Error("EnemySpawnManager.availableEnemies must start with the gatherer's index 0");
        }

        for (var i = 0; i < enemyLevels.Count; i++)
        {
            if (enemyLevels[i] is < 0 or > 2)
            {
                validation.Error($"EnemySpawnManager.enemyLevels entry {i} is {enemyLevels[i]}; levels run from 0 to 2");
            }
        }
    }
}
