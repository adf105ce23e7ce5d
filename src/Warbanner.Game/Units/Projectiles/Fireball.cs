using Warbanner.Engine;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>
/// A mage's fireball. Whatever it strikes, it bursts there: the blast effect appears and goes after a moment, and
/// the spent fireball flies on harmlessly for the same moment before it is removed.
/// </summary>
public sealed class Fireball : SidedProjectile
{
    /// <summary>How long the blast and the spent fireball stay after the impact.</summary>
    public const float AfterImpactSeconds = 1.5f;

    [ContentDoc("The blast created where the fireball strikes.")]
    public Template? impactParticle;

    public SceneObject? fireballOwner;

    public string mageTag = string.Empty;

    public override SceneObject? Shooter
    {
        get => fireballOwner;
        set => fireballOwner = value;
    }

    public override string ShooterTag
    {
        get => mageTag;
        set => mageTag = value;
    }

    protected override bool TurnsEveryPhysicsStep => true;

    protected override void End()
    {
        LeaveEffect(impactParticle, AfterImpactSeconds);
        Scene.Destroy(Owner, AfterImpactSeconds);
    }

    protected override void StrikeUnit(Character unit)
    {
        unit.lives -= damage;
        unit.hitFeedback?.Play(Transform.Position, damage);
    }
}
