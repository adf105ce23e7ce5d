using Warbanner.Engine;

namespace Warbanner.Game.Units;

/// <summary>A catapult: it winds down its arm and lets one rock fly each cycle (see <see cref="SiegeShooter"/>).</summary>
public class Catapult : SiegeShooter
{
    [ContentDoc("The rock template (a CatapultRock).")]
    public Template? rockPrefab;

    [ContentDoc("Where the rock is created, with its rotation.")]
    public SceneObject? rockSpawner;

    [RuntimeState]
    public bool rockShot;

    public override string BlowEvent => nameof(LaunchRock);

    protected override bool ShotPending { get => rockShot; set => rockShot = value; }

    protected override Template? ShotTemplate => rockPrefab;

    protected override SceneObject? ShotSpawner => rockSpawner;

    /// <summary>Animation event: the rock is let go.</summary>
    public void LaunchRock() => Release();
}
