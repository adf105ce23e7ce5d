using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Heroes;

/// <summary>
/// The fire nova: for a second after its first hit, its sphere burns every enemy unit, enemy mini castle and enemy
/// castle that is in it or comes into it, once per entry and in full (shields and holy shields do not help). The
/// nova itself is gone two seconds after it appeared.
/// </summary>
[RequiresComponent(typeof(SphereCollider))]
public sealed class VavazezNovaExplosion : Behaviour
{
    public const float Lifetime = 2f;
    public const float BurnSeconds = 1f;
    public const string EnemyMiniCastleTag = "Enemy Mini Castle";

    [ContentDoc("Damage to each thing the nova touches; written by the general when he sets it off.")]
    [ContentRange(0, 10000000)]
    public float damage;

    private SphereCollider? sphereCollider;
    private Action? timedDisable;

    protected override void OnStart()
    {
        sphereCollider = GetComponent<SphereCollider>();
        Scene.Destroy(Owner, Lifetime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Owner;
        switch (obj.Tag)
        {
            case Manager.EnemyTag when obj.GetComponent<Character>() is { } unit:
                unit.lives -= damage;
                break;
            case EnemyMiniCastleTag when obj.GetComponent<MiniCastle>() is { } miniCastle:
                miniCastle.lives -= damage;
                break;
            case Manager.EnemyCastleTag when obj.GetComponent<Castle>() is { } castle:
                castle.lives -= damage;
                break;
            default:
                return;
        }

        CallLater(timedDisable ??= TimedDisable, BurnSeconds);
    }

    /// <summary>Ends the nova's burning: the first call after a hit switches the sphere off.</summary>
    public void TimedDisable()
    {
        if (sphereCollider is not null)
        {
            sphereCollider.Enabled = false;
        }
    }
}
