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

    /// <summary>
    /// Steps until the condition holds and returns the frames it took. A wait that runs out fails with its step's
    /// name, so a broken run says which step it never reached.
    /// </summary>
    public int Until(string step, Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return i;
            }

            Scene.Step(FrameSeconds);
        }

        return condition()
            ? frames
            : throw new TimeoutException($"step \"{step}\" did not happen within {maxSeconds:0.###} s ({frames} frames) of game time, at {Scene.Time.Now:0.###} s");
    }
}
