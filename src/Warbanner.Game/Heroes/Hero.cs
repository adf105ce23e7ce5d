using System.Collections;
using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Game.Heroes;

/// <summary>
/// What the heroes fielded from the hero buttons share: the floating ability display ("Powerups") turned to the
/// viewer, abilities that run only while the hero lives and the battle is undecided, and a death that tells the
/// controller no hero is on the field, so the hero button can count down to the next deployment.
/// </summary>
public abstract class Hero : Character
{
    public const string PowerUpsName = "Powerups";

    private SceneObject? powerUps;

    /// <summary>The ability display over the hero, if the template has one.</summary>
    public SceneObject? PowerUps => powerUps;

    /// <summary>Takes the ability display after the base creation step.</summary>
    protected void FindPowerUps() => powerUps = Owner.FindChild(PowerUpsName);

    /// <summary>
    /// True while the hero's abilities may recharge: alive and the battle undecided. Turns the display to the viewer
    /// when they may.
    /// </summary>
    protected bool AbilitiesRun()
    {
        if (isDead || (manager is not null && manager.IsAlive && (manager.victory || manager.gameOver)))
        {
            return false;
        }

        if (powerUps is not null)
        {
            var p = Transform.Position;
            powerUps.Transform.LookAt(p + (p - CameraPosition));
        }

        return true;
    }

    /// <summary>The base die routine, run on its own; the hero's button is freed and the display hidden at once.</summary>
    public override IEnumerator die() => HeroDeath(base.die());

    private IEnumerator HeroDeath(IEnumerator fall)
    {
        StartRoutine(fall);
        if (manager is not null)
        {
            manager.heroDeployed = false;
        }

        powerUps?.SetActive(false);
        yield return null;
    }
}
