using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Field;
using Warbanner.Engine.Physics;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Heroes;

/// <summary>
/// The first hero: he fights like any unit and on his own timers casts a healing nova over the player units around
/// him and holy shields on up to two of them. His display shows both abilities recharging.
/// </summary>
public sealed class PrinceDudazav : Hero
{
    /// <summary>A shield cast protects at most this many units.</summary>
    public const int ShieldsPerCast = 2;

    [ContentDoc("Radius of the healing nova.")]
    [ContentRange(0, 10000)]
    public float healRange;

    [ContentDoc("Radius within which shields are given.")]
    [ContentRange(0, 10000)]
    public float shieldRange;

    [ContentDoc("Lives added to each player unit the nova reaches.")]
    public float healAmount;

    [ContentDoc("Effect played at each nova.")]
    public FeedbackPlayer? healNova;

    [ContentDoc("The shield effect attached to a protected unit; carries a DudazavHolyShield.")]
    public Template? holyShieldPrefab;

    [ContentDoc("Seconds between novas.")]
    public float healCoolDown;

    [ContentDoc("Seconds between shield casts.")]
    public float shieldCoolDown;

    [ContentDoc("Seconds a shield protects its unit.")]
    public float shieldActiveTime;

    [ContentDoc("Played at each nova.")]
    public AudioClip? healSound;

    [ContentDoc("Draw the heal radius in the debug view.")]
    public bool showHealRange;

    [ContentDoc("Draw the shield radius in the debug view.")]
    public bool showShieldRange;

    [ContentDoc("Cover over the nova's icon; its fill shows the cooldown left.")]
    public Image? healNovaPanel;

    [ContentDoc("Cover over the shield's icon; its fill shows the cooldown left.")]
    public Image? holyShieldPanel;

    private readonly List<Collider> reached = new();
    private float healTimer;
    private float shieldTimer;

    /// <summary>Seconds until the next nova.</summary>
    public float HealTimer => healTimer;

    /// <summary>Seconds until the next shield cast.</summary>
    public float ShieldTimer => shieldTimer;

    protected override void OnStart()
    {
        base.OnStart();
        FindPowerUps();
        healTimer = healCoolDown;
        shieldTimer = shieldCoolDown;
        if (showHealRange)
        {
            Owner.AddComponent(new RangeRing { radius = healRange, colour = new Colour(0.9f, 0.2f, 0.2f) });
        }

        if (showShieldRange)
        {
            Owner.AddComponent(new RangeRing { radius = shieldRange, colour = new Colour(0.25f, 0.45f, 1f) });
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!AbilitiesRun())
        {
            return;
        }

        healTimer -= Time.Delta;
        if (healNovaPanel is not null)
        {
            healNovaPanel.FillAmount = healTimer / healCoolDown;
        }

        if (healTimer <= 0f)
        {
            healNova?.Play();
            if (healSound is not null)
            {
                source?.PlayOneShot(healSound);
            }

            HealAllies();
            healTimer = healCoolDown;
        }

        shieldTimer -= Time.Delta;
        if (holyShieldPanel is not null)
        {
            holyShieldPanel.FillAmount = shieldTimer / shieldCoolDown;
        }

        if (shieldTimer <= 0f)
        {
            ApplyShields();
            shieldTimer = shieldCoolDown;
        }
    }

    /// <summary>Every player unit within the heal range but the prince gains the heal; each cuts any excess in its own frame.</summary>
    private void HealAllies()
    {
        Field.Now(Manager.PlayerTag).Touching(Transform.Position, healRange, reached);
        for (var i = 0; i < reached.Count; i++)
        {
            if (AllyOf(reached[i]) is { } ally)
            {
                ally.healEffect?.Play();
                ally.lives += healAmount;
            }
        }

        reached.Clear();
    }

    /// <summary>
    /// Shields the first two player units the physics engine lists within the shield range (not the nearest, and a
    /// unit already shielded may be given another), each with a shield that follows it.
    /// </summary>
    private void ApplyShields()
    {
        Field.Now(Manager.PlayerTag).Touching(Transform.Position, shieldRange, reached);
        var given = 0;
        for (var i = 0; i < reached.Count && given < ShieldsPerCast; i++)
        {
            if (AllyOf(reached[i]) is not { } ally)
            {
                continue;
            }

            // Without a shield to end it, protection would last for ever: no template, no protection.
            given++;
            if (holyShieldPrefab is null)
            {
                continue;
            }

            var shield = Scene.Instantiate(holyShieldPrefab, ally.Transform.Position + System.Numerics.Vector3.UnitY, ally.Transform.Rotation);
            ally.isProtected = true;
            if (shield.GetComponent<DudazavHolyShield>() is { } holy)
            {
                holy.activeTime = shieldActiveTime;
            }

            shield.SetParent(ally.Owner);
        }

        reached.Clear();
    }

    private Character? AllyOf(Collider collider)
    {
        var obj = collider.Owner;
        return obj.CompareTag(Manager.PlayerTag) && obj.GetComponent<Character>() is { } unit && !ReferenceEquals(unit, this)
            ? unit
            : null;
    }
}
