using Warbanner.Engine;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>
/// A projectile thrown by a unit. It takes its shooter's side and damage once, at its creation step, so a shot in
/// flight keeps both when the shooter dies or is buffed. It strikes the first enemy unit, enemy mini castle,
/// enemy castle or the ground it touches, and passes through everything of its own side.
/// </summary>
[Recyclable]
public abstract class SidedProjectile : Projectile
{
    public const string PlayerMiniCastleTag = "Player Mini Castle";
    public const string EnemyMiniCastleTag = "Enemy Mini Castle";
    public const string PlayerCastleTag = "Player Castle";
    public const string EnemyCastleTag = "Enemy Castle";

    [ContentRange(0, 10000000)]
    public float damage;

    /// <summary>The shooter's side ("Player" or "Enemy"), taken at the creation step; empty when it had none.</summary>
    public abstract string ShooterTag { get; set; }

    protected override void OnStart()
    {
        var shooter = Shooter;
        if (!SceneObject.Exists(shooter))
        {
            return;
        }

        ShooterTag = shooter.Tag;
        damage = shooter.GetComponent<Character>()?.damage ?? 0f;
    }

    protected override void OnContact(SceneObject other)
    {
        var tag = other.Tag;
        var side = ShooterTag;
        if (tag == PlayerTag || tag == EnemyTag)
        {
            if (tag == side)
            {
                return;
            }

            hit = true;
            End();
            if (other.GetComponent<Character>() is { } unit)
            {
                StrikeUnit(unit);
            }

            return;
        }

        if (tag == OpposingMiniCastleTag(side))
        {
            hit = true;
            if (other.GetComponent<MiniCastle>() is { } miniCastle)
            {
                miniCastle.lives -= damage;
            }

            End();
            return;
        }

        if (tag == OpposingCastleTag(side))
        {
            hit = true;
            if (other.GetComponent<Castle>() is { } castle)
            {
                castle.lives -= damage;
            }

            End();
            return;
        }

        if (tag == BattlegroundTag)
        {
            hit = true;
            End();
        }
    }

    /// <summary>What the kind does to an enemy unit it strikes; plain kinds take the full damage off its lives.</summary>
    protected virtual void StrikeUnit(Character unit) => unit.lives -= damage;

    private static string? OpposingMiniCastleTag(string side) =>
        side == PlayerTag ? EnemyMiniCastleTag : side == EnemyTag ? PlayerMiniCastleTag : null;

    private static string? OpposingCastleTag(string side) =>
        side == PlayerTag ? EnemyCastleTag : side == EnemyTag ? PlayerCastleTag : null;
}
