using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Tweens;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// A castle: a pool of lives that attackers wear down. Its side is its tag ("Player Castle" or "Enemy Castle");
/// at 0 lives it turns "Untagged" at once, so it counts for nobody, then shakes, sinks and is removed.
/// </summary>
public class Castle : Behaviour
{
    /// <summary>The tween id every castle's shaking shares: the end of one sinking stops all shaking.</summary>
    public const string ShakerId = "shaker";

    private const float SinkDepth = 15f;
    private const float SinkSeconds = 8f;
    private const float RemoveDelay = 1f;

    [ContentDoc("Remaining strength; the castle falls at 0 or below.")]
    [ContentRange(0, 10000000)]
    public float lives;

    [ContentDoc("Radius, added to an attacker's reach.")]
    public float size;

    [ContentDoc("Smoke spawned over the castle when it falls.")]
    public Template? deathEffect;

    private bool isDead;
    private SceneObject? smoke;

    /// <summary>True from the frame the castle fell.</summary>
    public bool IsDead => isDead;

    /// <summary>Ends the sinking: the smoke goes, every castle stops shaking, and this one is removed a second later.</summary>
    public void KillTweens()
    {
        Scene.Destroy(smoke);
        smoke = null;
        Scene.Tweens().Kill(ShakerId);
        Scene.Destroy(Owner, RemoveDelay);
    }

    protected override void OnStart() => isDead = false;

    protected override void OnFrame()
    {
        if (lives > 0f || isDead)
        {
            return;
        }

        isDead = true;
        Owner.Tag = SceneObject.Untagged;
        DieSequence();
    }

    private void DieSequence()
    {
        var position = Transform.Position;
        if (deathEffect is not null)
        {
            smoke = Scene.Instantiate(deathEffect, position + Vector3.UnitY, MathUtil.Euler(-90f, 90f, 0f));
        }

        var tweens = Scene.Tweens();
        tweens.ShakePosition(Owner, 0.4f, new Vector3(0.5f, 0f, 0.5f), vibrato: 3, randomness: 90f, fadeOut: true)
            .SetLoops(-1)
            .SetId(ShakerId);
        tweens.MoveY(Owner, position.Y - SinkDepth, SinkSeconds).OnComplete(KillTweens);
    }
}
