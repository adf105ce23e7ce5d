using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Replays;
using Warbanner.Game.Shop;

namespace Warbanner.Game.Battle;

/// <summary>The battle bar and the player's deployments.</summary>
public sealed partial class Manager
{
    private const float SmokeSeconds = 2f;

    /// <summary>The first nine buttons of the bar answer the digit keys 1 to 9.</summary>
    public const int MaxHotkey = 9;

    // Buttons put on the bar so far while it is built, so hotkeys follow the bar's own order.
    private int barButtons;

    // The kinds of this battle's rosters, against which each card says what its kind is strong and weak against.
    private List<UnitFigures> cardField = new();

    /// <summary>True while every player deploy zone is held (a fighting kind then cannot deploy in defend mode).</summary>
    public bool AllZonesHeld
    {
        get
        {
            for (var i = 0; i < deployStatus.Count; i++)
            {
                if (!deployStatus[i])
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Builds the battle bar: the army chosen in the barracks, in its order, or, with no army chosen, the gatherer
    /// and every unlocked kind in roster order. Each button is named by its kind's roster index and shows the
    /// kind's picture, its price, the stats of its template (not the promoted ones) and a star per promotion level.
    /// </summary>
    public void addCharacterButtons()
    {
        if (button is null)
        {
            return;
        }

        var troops = Troops;
        barButtons = 0;
        cardField = UnitCard.FieldOf(Scene);
        var army = SelectedUnits.InstanceIn(Scene)?.troops;
        if (army is not { Count: > 0 })
        {
            for (var i = 0; i < troops.Count; i++)
            {
                AddCharacterButton(i);
            }

            return;
        }

        // The gatherer leads the bar even when the army leaves it out: without it a battle earns no gold.
        if (troops.Count > 0 && SelectionManager.IndexInArmy(army, troops[0]) < 0)
        {
            AddCharacterButton(0);
        }

        for (var p = 0; p < army.Count; p++)
        {
            for (var i = 0; i < troops.Count; i++)
            {
                if (SelectionManager.SameKind(troops[i], army[p]))
                {
                    AddCharacterButton(i);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// One button of the bar for the roster entry, unless the kind is locked (the gatherer never is): its card, its
    /// price, its hotkey (the first nine buttons in bar order) and its promotion stars.
    /// </summary>
    private void AddCharacterButton(int i)
    {
        var store = Preferences;
        if (button is null || (i >= 1 && store.GetInt(ProgressKeys.Unit(i)) != 1))
        {
            return;
        }

        var troop = Troops[i];
        var instance = Scene.Instantiate(button, characterList);
        instance.Name = i.ToString(CultureInfo.InvariantCulture);
        if (instance.GetComponent<Image>() is { } image)
        {
            image.Picture = troop.buttonImage;
        }

        barButtons++;
        var translations = Scene.Services.TryGet<ITranslations>();
        var hotkey = barButtons <= MaxHotkey ? KeyBindings.Name(KeyBindings.Of(Scene).Bar(barButtons - 1)) : string.Empty;
        if (instance.FindChild(UnitCard.CardName) is { } card)
        {
            UnitCard.Fill(card, translations, UnitFigures.Of(troop.deployableTroops), cardField, troop.troopCosts);
        }

        UnitCard.ShowHotkey(instance, hotkey);

        if (ButtonLabels.Rich(instance) is { } price)
        {
            price.Text = Number(troop.troopCosts);
        }

        ShopCard.ShowLevel(instance, store.GetInt(ProgressKeys.UnitLevel(i)));
        troop.button = instance;
    }

    /// <summary>
    /// Buys one unit of the roster entry and places it at the next spawn point. In defend mode a fighting kind takes
    /// the first free zone and is refused when none is free; the gatherer never takes one. Refusals are silent.
    /// </summary>
    public void CreateUnitTap(int unit)
    {
        OnCommanded(ReplayCommand.Deploy, unit);
        var troops = Troops;
        if (victory || gameOver || unit < 0 || unit >= troops.Count || spawnPoints.Count == 0)
        {
            return;
        }

        if (unit != 0 && !isAttackMode && AllZonesHeld)
        {
            return;
        }

        var troop = troops[unit];
        if (Ledger.gold < troop.troopCosts || troop.deployableTroops is not { } template)
        {
            return;
        }

        currentSpawnPosition = (currentSpawnPosition + 1) % spawnPoints.Count;
        var spawnAt = spawnPoints[currentSpawnPosition].Transform.Position;
        SpawnSmoke(spawnAt);
        var deployed = Scene.Instantiate(template, spawnAt, template.Root.Transform.LocalRotation);
        SetLevel(deployed, Preferences.GetInt(ProgressKeys.UnitLevel(unit)));
        if (unit != 0 && !isAttackMode)
        {
            var zone = deployStatus.IndexOf(false);
            deployStatus[zone] = true;
            AssignZone(deployed, playerDeployZones[zone], zone);
            deployedUnits.Add(deployed);
        }

        deployed.SetParent(characterParent);
        Ledger.gold -= troop.troopCosts;
        Tally.AddSpent(troop.troopCosts);
        MakeEveryUnitRechooseItsTarget();
        if (unit == 0)
        {
            AssignZone(deployed, null, -1);
            gathererCount++;
        }
    }

    /// <summary>Marks the kind selected; with highlighting on, only its button keeps an outline.</summary>
    public void selectUnit(int unit)
    {
        var troops = Troops;
        if (highlightSelectedButton)
        {
            for (var i = 0; i < troops.Count; i++)
            {
                SetOutline(troops[i].button, false);
            }

            if (unit >= 0 && unit < troops.Count)
            {
                SetOutline(troops[unit].button, true);
            }
        }

        selectedUnit = unit;
    }

    /// <summary>Reprices the gatherer from the number alive and shows the price on its button.</summary>
    public void NextGathererPrice()
    {
        var troops = Troops;
        if (troops.Count == 0)
        {
            return;
        }

        var gatherer = troops[0];
        gatherer.troopCosts = BattleRewards.GathererPrice(gathererCount);
        if (SceneObject.Exists(gatherer.button) && ButtonLabels.Rich(gatherer.button) is { } price)
        {
            price.Text = Number(gatherer.troopCosts);
        }
    }

    /// <summary>The roster entry, or null for an index the roster does not have.</summary>
    public Troop? TroopAt(int unit)
    {
        var troops = Troops;
        return unit >= 0 && unit < troops.Count ? troops[unit] : null;
    }

    /// <summary>A puff of smoke one unit above the point, gone after two seconds.</summary>
    public void SpawnSmoke(Vector3 at)
    {
        if (deploySmoke is null)
        {
            return;
        }

        var smoke = Scene.Instantiate(deploySmoke, at + Vector3.UnitY, Quaternion.Identity);
        Scene.Destroy(smoke, SmokeSeconds);
    }

    private static void SetOutline(SceneObject? holder, bool on)
    {
        if (SceneObject.Exists(holder) && holder.GetComponent<Outline>() is { } outline)
        {
            outline.Enabled = on;
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
