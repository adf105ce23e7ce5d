namespace Warbanner.Engine.Audio;

/// <summary>
/// Plays a mixer in step with a world's clock when no sound card sets the pace: each call mixes exactly the
/// samples of the time gone by since the last, and hands them on. A headless battle of ten minutes so gives ten
/// minutes of sound, however fast it runs.
/// </summary>
public sealed class MixClock
{
    private const int BlockFrames = 1024;

    private readonly SoftwareMixer mixer;
    private readonly IMixSink sink;
    private readonly float[] buffer = new float[BlockFrames * SoftwareMixer.Channels];

    public MixClock(SoftwareMixer mixer, IMixSink sink)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(sink);
        this.mixer = mixer;
        this.sink = sink;
    }

    /// <summary>Frames mixed so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Mixes up to <paramref name="seconds"/> since the clock started; a time already passed mixes nothing.</summary>
    public void AdvanceTo(double seconds)
    {
        var due = (long)Math.Round(seconds * mixer.SampleRate) - Frames;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, BlockFrames);
            var block = buffer.AsSpan(0, frames * SoftwareMixer.Channels);
            mixer.Mix(block);
            sink.Write(block);
            Frames += frames;
            due -= frames;
        }
    }
}
