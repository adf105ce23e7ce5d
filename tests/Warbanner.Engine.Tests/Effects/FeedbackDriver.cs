using System.Numerics;
using Warbanner.Engine.Effects;

namespace Warbanner.Engine.Tests.Effects;

/// <summary>Plays its unit's hit feedback every few tenths of a second, like a unit under steady attack.</summary>
public sealed class FeedbackDriver : Behaviour
{
    public FeedbackPlayer? hit;
    public FeedbackPlayer? money;
    public float every = 0.3f;
    public float timer;

    protected internal override void OnFrame()
    {
        timer -= Time.Delta;
        if (timer > 0f)
        {
            return;
        }

        timer = every;
        hit!.Play(Transform.Position + Vector3.UnitX, 12f);
        money!.Play();
    }
}
