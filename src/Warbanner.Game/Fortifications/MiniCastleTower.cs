using Warbanner.Engine;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// The shooting tower of a mini castle: its target tag is the mini castle's to set, switched at each change of
/// side, and it holds its fire once the battle is won or lost.
/// </summary>
[RequiresComponent(typeof(MiniCastle))]
public sealed class MiniCastleTower : ShootingTower
{
    private Manager? manager;

    public MiniCastleTower() => shootDelay = 1f;

    protected override void OnStart()
    {
        base.OnStart();
        manager = Manager.Of(Scene);
    }

    protected override void OnFrame() => ScanAndShoot();

    protected override bool MayFire() => manager is null || !manager.IsAlive || !(manager.victory || manager.gameOver);
}
