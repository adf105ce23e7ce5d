using Warbanner.Engine;
using Warbanner.Engine.Effects;

namespace Warbanner.Game.Battle;

/// <summary>Plays the object's effect once as it appears (a puff of smoke that is spawned and left to expire).</summary>
[RequiresComponent(typeof(FeedbackPlayer))]
[Recyclable]
public sealed class PlayEffectOnStart : Behaviour
{
    [ContentDoc("Strength of the effect (more particles where the effect scales with it).")]
    public float intensity = 1f;

    protected override void OnStart() => GetComponent<FeedbackPlayer>()?.Play(Transform.Position, intensity);
}
