using Raylib_cs;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;

namespace Warbanner.Desktop.Window;

/// <summary>
/// The sound card: a stereo float stream at the mixer's rate, refilled from the world's software mixer
/// whenever the device has played a buffer. Without a device the game runs silent after one warning.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    /// <summary>Frames per buffer: about 46 ms, enough to ride out a slow frame without a gap.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] buffer = new float[BufferFrames * SoftwareMixer.Channels];
    private AudioStream stream;

    private AudioDevice(AudioStream stream)
    {
        this.stream = stream;
    }

    public SoftwareMixer Mixer { get; } = new(SoundSynth.SampleRate);

    /// <summary>Also hears every buffer the card is given (a recording of the run); null for none.</summary>
    public IMixSink? Tap { get; set; }

    /// <summary>Opens the default sound device, or writes one warning line and returns null.</summary>
    public static AudioDevice? TryOpen(TextWriter errors)
    {
        if (!LooksLikeThereIsSound(out var why))
        {
            errors.WriteLine($"warning: no sound device ({why}); playing silent");
            return null;
        }

        // raylib's own lines about a failed device would make several; ours is the one.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            errors.WriteLine("warning: the sound device could not be opened; playing silent");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)SoundSynth.SampleRate, 32, SoftwareMixer.Channels);
        Raylib.PlayAudioStream(stream);
        return new AudioDevice(stream);
    }

    /// <summary>Routes <paramref name="scene"/>'s voices to this device and applies the player's volumes.</summary>
    public void Attach(Scene scene) => Route(scene, Mixer);

    /// <summary>
    /// Makes <paramref name="mixer"/> the world's output (once; music already playing carries over) and gives
    /// it the volumes of the player's settings, read every frame so a change in the settings is heard at once.
    /// </summary>
    public static void Route(Scene scene, SoftwareMixer mixer)
    {
        var audio = scene.GetSystem<AudioSystem>();
        var settings = scene.Services.TryGet<Settings>();
        if (!ReferenceEquals(audio.Output, mixer))
        {
            // The volumes go over with the voices, so music the player turned off does not sound for a moment first.
            if (settings is not null)
            {
                Apply(settings, audio.Output);
            }

            audio.Output = mixer;
        }

        if (settings is not null)
        {
            Apply(settings, mixer);
        }
    }

    private static void Apply(Settings settings, IAudioOutput output)
    {
        output.MasterVolume = settings.MasterVolume;
        output.MusicVolume = settings.MusicVolume;
        output.EffectsVolume = settings.EffectsVolume;
    }

    /// <summary>Refills every buffer the device has finished; call once a frame.</summary>
    public unsafe void Update()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            Mixer.Mix(buffer);
            Tap?.Write(buffer);
            fixed (float* samples = buffer)
            {
                Raylib.UpdateAudioStream(stream, samples, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// On Linux, a machine with no sound cards and no sound server would only fill the log with ALSA
    /// complaints when asked to open one.
    /// </summary>
    private static bool LooksLikeThereIsSound(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var server = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) ||
            (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
        if (server || Directory.Exists("/dev/snd"))
        {
            return true;
        }

        reason = "no /dev/snd and no sound server";
        return false;
    }
}
