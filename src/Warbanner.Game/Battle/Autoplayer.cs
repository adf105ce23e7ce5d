using System.Globalization;
using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>
/// Plays the player's side of a battle the way a player would: opens with gatherers, then buys the fighting kinds
/// its battle bar offers whenever the gold allows, and orders the attack once every deploy zone is held.
/// Used by headless runs, the benchmark and screenshots (`--autoplay`).
/// </summary>
public sealed class Autoplayer : Behaviour
{
    [ContentDoc("Seconds between two decisions.")]
    public float decisionSeconds = 0.75f;

    [ContentDoc("Gatherers to keep alive; they are bought before any fighter.")]
    public int gatherers = 3;

    private readonly List<int> offered = new();
    private Manager? manager;
    private float timer;

    // Its own stream, drawn from the world's seed: a pick never takes a number the battle would have drawn, so the
    // same battle played back from its recorded taps, without the autoplayer, draws exactly as it did.
    private GameRandom? picks;

    /// <summary>Taps made so far, for reports.</summary>
    public int Taps { get; private set; }

    protected override void OnFrame()
    {
        timer -= Time.Delta;
        if (timer > 0f)
        {
            return;
        }

        timer = decisionSeconds;
        manager ??= Scene.FindObjectOfType<Manager>();
        if (manager is null || manager.victory || manager.gameOver || manager.characterManager is null)
        {
            return;
        }

        ReadBattleBar();
        var troops = manager.characterManager.troops;
        // Gatherers first: while fewer than wanted are alive, the gold waits for the next one. With none alive no
        // gold comes in, so a purse too thin for a gatherer goes to the fighters instead of waiting for ever.
        var gathererWithinReach = manager.gathererCount > 0 || BattleLedger.Of(Scene).gold >= troops[0].troopCosts;
        if (offered.Contains(0) && manager.gathererCount < gatherers && gathererWithinReach)
        {
            if (BattleLedger.Of(Scene).gold >= troops[0].troopCosts)
            {
                Tap(0);
            }

            return;
        }

        var affordable = 0;
        for (var i = 0; i < offered.Count; i++)
        {
            if (offered[i] != 0 && BattleLedger.Of(Scene).gold >= troops[offered[i]].troopCosts)
            {
                affordable++;
            }
        }

        if (affordable > 0 && !manager.AllZonesHeld)
        {
            picks ??= new GameRandom(Random.Seed ^ 0x5EED);
            var pick = picks.Range(0, affordable);
            for (var i = 0; i < offered.Count; i++)
            {
                if (offered[i] != 0 && BattleLedger.Of(Scene).gold >= troops[offered[i]].troopCosts && pick-- == 0)
                {
                    Tap(offered[i]);
                    break;
                }
            }
        }

        // Once every zone is held the wave goes; back in defend mode the next wave gathers in the freed zones.
        if (manager.isAttackMode)
        {
            manager.DefendMode();
        }
        else if (manager.AllZonesHeld)
        {
            manager.AttackMode();
        }
    }

    private void Tap(int unit)
    {
        manager!.selectUnit(unit);
        manager.CreateUnitTap(unit);
        Taps++;
    }

    /// <summary>The kinds the battle bar shows: its buttons are named by their roster index.</summary>
    private void ReadBattleBar()
    {
        offered.Clear();
        if (manager!.characterList is not { } bar)
        {
            return;
        }

        for (var i = 0; i < bar.ChildCount; i++)
        {
            if (bar.GetChild(i) is { IsAlive: true } button
                && int.TryParse(button.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            {
                offered.Add(index);
            }
        }
    }
}
