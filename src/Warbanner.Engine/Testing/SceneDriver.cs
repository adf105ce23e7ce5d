namespace Warbanner.Engine.Testing;

/// <summary>
/// Steps a world at a fixed frame time for headless runs and tests: load, advance until something holds, look.
/// </summary>
public sealed class SceneDriver
{
    public SceneDriver(Scene scene, float frameSeconds = 1f / 60f)
    {
        Scene = scene;
        FrameSeconds = frameSeconds;
    }

    public Scene Scene { get; }

    public float FrameSeconds { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(FrameSeconds);
        }
    }

    /// <summary>Advances by real seconds (the game speed factor stretches or freezes what happens in them).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Scene.Step(FrameSeconds);
        }

        return condition();
    }
}
