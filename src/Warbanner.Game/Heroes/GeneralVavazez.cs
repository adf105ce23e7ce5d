using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Units;

namespace Warbanner.Game.Heroes;

/// <summary>
/// The second hero: always on the attack, he sets off a fire nova on his current target whenever its timer has run
/// out, burning every enemy unit, mini castle and castle it touches. His display shows the nova recharging.
/// </summary>
public sealed class GeneralVavazez : Hero
{
    /// <summary>The nova goes off this far above the unit or the general it is placed on.</summary>
    public static readonly Vector3 NovaRaise = new(0f, 1f, 0f);

    [ContentDoc("The nova; carries a VavazezNovaExplosion and a trigger sphere.")]
    public Template? fireNovaPrefab;

    [ContentDoc("Damage the nova deals to each thing it touches.")]
    [ContentRange(0, 10000000)]
    public float fireNovaDamage;

    [ContentDoc("Seconds between novas.")]
    public float fireNovaCooldown;

    [ContentDoc("Cover over the nova's icon; its fill shows the cooldown left.")]
    public Image? fireNovaPanel;

    private float fireNovaTimer;

    /// <summary>Seconds until the next nova.</summary>
    public float FireNovaTimer => fireNovaTimer;

    protected override void OnStart()
    {
        base.OnStart();

        // Whatever the battle's mode, the general goes for the enemy.
        currentState = battleState.ATTACK;
        FindPowerUps();
        fireNovaTimer = fireNovaCooldown;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!AbilitiesRun())
        {
            return;
        }

        fireNovaTimer -= Time.Delta;
        if (fireNovaPanel is not null)
        {
            fireNovaPanel.FillAmount = fireNovaTimer / fireNovaCooldown;
        }

        if (fireNovaTimer > 0f)
        {
            return;
        }

        if (fireNovaPrefab is not null)
        {
            // On a unit the nova bursts where it stands; on a building, or with nothing in sight, around the general.
            var target = actualCurrentTarget;
            var at = SceneObject.Exists(target) && target.GetComponent<Character>() is not null
                ? target.Transform.Position + NovaRaise
                : Transform.Position + NovaRaise;
            var nova = Scene.Instantiate(fireNovaPrefab, at, Quaternion.Identity);
            if (nova.GetComponent<VavazezNovaExplosion>() is { } explosion)
            {
                explosion.damage = fireNovaDamage;
            }
        }

        fireNovaTimer = fireNovaCooldown;
    }
}
