using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

/// <summary>A bare world stepped at 60 frames a second, the way the window steps it.</summary>
internal sealed class TweenWorld
{
    public const float Frame = 1f / 60f;

    public TweenWorld(int seed = 7)
    {
        Scene = new Scene(seed) { RethrowBehaviourExceptions = true };
    }

    public Scene Scene { get; }

    public TweenSystem Tweens => Scene.Tweens();

    public SceneObject Create(string name = "Thing") => Scene.Create(name);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling((seconds / Frame) - 1e-3f));
}
