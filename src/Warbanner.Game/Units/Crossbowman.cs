using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Units;

/// <summary>A crossbowman: looses a bolt at the top of each reload, at units and buildings alike, without a sound of its own.</summary>
public class Crossbowman : Character
{
    /// <summary>Where on a unit the crossbowman aims, from its feet.</summary>
    public static readonly Vector3 UnitAimOffset = new(0f, 2f, 0f);

    [ContentDoc("The bolt template (a CrossbowArrow).")]
    public Template? arrowPrefab;

    [ContentDoc("Where the bolt is created, with its rotation.")]
    public SceneObject? arrowSpawner;

    [ContentDoc("Ground speed of the bolt.")]
    [ContentRange(0, 10000)]
    public float projectileSpeed = 5f;

    public override string BlowEvent => nameof(ShootArrow);

    /// <summary>Animation event: the trigger is pulled.</summary>
    public void ShootArrow() => DoTheShooting();

    private void DoTheShooting() => RangedShot.Fire(this, arrowPrefab, arrowSpawner, UnitAimOffset, projectileSpeed);
}
