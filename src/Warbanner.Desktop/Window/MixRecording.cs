using Warbanner.Engine;
using Warbanner.Engine.Audio;

namespace Warbanner.Desktop.Window;

/// <summary>
/// The run's final mix written to a WAV file (--record-audio). With a sound card the file gets every buffer the
/// card is given; without one (headless, or a machine with no card) the same mixer is played in step with the
/// world's real-time clock, so the file is as long as the time the world ran.
/// </summary>
public sealed class MixRecording : IDisposable
{
    private readonly WavRecorder file;
    private readonly SoftwareMixer mixer = new(SoundSynth.SampleRate);
    private MixClock? clock;

    private MixRecording(WavRecorder file)
    {
        this.file = file;
        clock = new MixClock(mixer, file);
    }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => file.Seconds;

    /// <summary>The loudest sample written so far, in dB under full scale; null while all is silent.</summary>
    public double? PeakDb => file.Peak > 0 ? 20 * Math.Log10(file.Peak / (double)short.MaxValue) : null;

    public static MixRecording Create(string path) => new(WavRecorder.Create(path));

    /// <summary>From now on the card sets the pace and the file hears what the card is given.</summary>
    public void Follow(AudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        device.Tap = file;
        clock = null;
    }

    /// <summary>Without a card: routes the world to the recording's mixer and mixes the time gone by; call after each step.</summary>
    public void Update(Scene scene)
    {
        if (clock is null)
        {
            return;
        }

        AudioDevice.Route(scene, mixer);
        clock.AdvanceTo(scene.Time.UnscaledNow);
    }

    public void Dispose() => file.Dispose();
}
