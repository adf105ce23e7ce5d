using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Game.Units;

namespace Warbanner.Game.Scenery;

/// <summary>
/// A trigger zone on the battlefield: a unit of <see cref="friendlyTag"/> that walks in hits harder and stands
/// taller while it stays, and loses both when it walks out. A unit is buffed by one zone at a time, and each zone
/// takes back only the buff it gave, once per stay; a unit that dies inside dies buffed.
/// </summary>
[RequiresComponent(typeof(Collider))]
public sealed class DamageBuff : Behaviour
{
    [ContentDoc("Added to a unit's damage while it is inside.")]
    public float damageIncrease;

    [ContentDoc("Added to each axis of a unit's scale while it is inside.")]
    public float scaleIncrease;

    [ContentDoc("Tag of the units the zone buffs (Player or Enemy).")]
    public string friendlyTag = string.Empty;

    private readonly List<Character> buffed = new();

    /// <summary>The units this zone holds buffed now.</summary>
    public IReadOnlyList<Character> Buffed => buffed;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Owner;
        if (!obj.CompareTag(friendlyTag) || obj.GetComponent<Character>() is not { isBuffed: false } unit)
        {
            return;
        }

        unit.isBuffed = true;
        unit.damage += damageIncrease;
        obj.Transform.LocalScale += new Vector3(scaleIncrease);
        buffed.Add(unit);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.GetComponent<Character>() is not { } unit)
        {
            return;
        }

        var index = buffed.IndexOf(unit);
        if (index < 0)
        {
            return;
        }

        // A fallen unit (untagged now) keeps its size as it sinks; its damage is already gone.
        buffed.RemoveAt(index);
        if (unit.isDead || !other.Owner.CompareTag(friendlyTag))
        {
            return;
        }

        unit.isBuffed = false;
        unit.damage -= damageIncrease;
        other.Owner.Transform.LocalScale -= new Vector3(scaleIncrease);
    }
}
