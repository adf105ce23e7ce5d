using Warbanner.Engine;

namespace Warbanner.Game.Units;

/// <summary>A ballista: it cranks and releases one bolt each cycle (see <see cref="SiegeShooter"/>).</summary>
public class Ballista : SiegeShooter
{
    [ContentDoc("The bolt template (a Bolt).")]
    public Template? boltPrefab;

    [ContentDoc("Where the bolt is created, with its rotation.")]
    public SceneObject? boltSpawner;

    [RuntimeState]
    public bool boltShot;

    public override string BlowEvent => nameof(ShootBolt);

    protected override bool ShotPending { get => boltShot; set => boltShot = value; }

    protected override Template? ShotTemplate => boltPrefab;

    protected override SceneObject? ShotSpawner => boltSpawner;

    /// <summary>Animation event: the bolt is released.</summary>
    public void ShootBolt() => Release();
}
