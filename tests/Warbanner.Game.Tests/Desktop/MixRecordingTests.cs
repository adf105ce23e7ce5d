/*
 * Checks the WAV files that the game's sound mix is recorded into. One test steps a small scene by
 * hand and feeds MixRecording after each step; the others run whole battles through Launcher and
 * compare the file with the JSON report. Wav.Read checks the header and unpacks the samples, and
 * Loudness cuts them into stretches to judge how the mix runs over time. All files go into a
 * temporary folder that the constructor creates and Dispose deletes.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Warbanner.Engine.Services;
using Warbanner.Desktop;
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Platform;

namespace Warbanner.Game.Tests.Desktop;

public sealed class MixRecordingTests : IDisposable
{
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "warbanner-mix-" + Guid.NewGuid().ToString("N"));

    public MixRecordingTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A recorded WAV file as its header says and its samples, left and right in turn.</summary>
    private sealed record Wav(int Channels, int SampleRate, int Bits, short[] Samples)
    {
        /// <summary>
        /// One frame holds a sample for each channel, so dividing it by the sample rate gives
        /// seconds.
        /// </summary>
        public long Frames => Samples.Length / Channels;

        /// <summary>
        /// The cast to int comes first because Math.Abs throws on the lowest short, -32768, which
        /// has no positive counterpart.
        /// </summary>
        public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s));

        public static Wav Read(string path)
        {
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // The size field leaves out the 8 bytes of the RIFF tag and of the field itself.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
            // Format 1 is plain PCM, the only kind the unpacking below can read.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
            var data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
            // The samples must fill the file right after the 44-byte header; a size left
            // unfinished in the header would show here.
            Assert.Equal(bytes.Length - 44, data);
            var samples = new short[data / 2];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 2)));
            }

            return new Wav(
                BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)),
                BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)),
                BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)),
                samples);
        }
    }

    /// <summary>
    /// Runs the launcher on the shipped content and returns the exit code, the report and the error
    /// text.
    /// </summary>
    private static (int Code, JsonElement Report, string Errors) Headless(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Launcher.Run([.. args, "--content", ShippedContent], output, errors);
        // The report is the last line of the output; without TrimEnd the final newline would make
        // that line empty.
        using var json = JsonDocument.Parse(output.ToString().TrimEnd().Split('\n')[^1]);
        // The element must be cloned, as it would become unusable once its document is disposed on
        // return.
        return (code, json.RootElement.Clone(), errors.ToString());
    }

    [Theory]
    [InlineData(false, 90, 1f)]
    [InlineData(true, 90, 1f)]
    [InlineData(true, 7, 1f)]
    [InlineData(true, 90, 0f)]
    public void A_recording_lasts_as_long_as_the_world_ran_and_a_silent_world_records_silence(bool music, int frames, float musicVolume)
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };

        // The player's volume settings are heard in the recording as on the sound card.
        scene.Services.Set(new Settings { MusicVolume = musicVolume });
        if (music)
        {
            var samples = new float[SoundSynth.SampleRate];
            for (var n = 0; n < samples.Length; n++)
            {
                // A tone of half the full amplitude, which is where the expected peak further down
                // comes from. The clip lasts one second, so in the runs of 90 frames, 1.5 s, it
                // has to loop.
                samples[n] = 0.5f * MathF.Sin(n * 0.03f);
            }

            var source = scene.Create("Game Music").AddComponent<AudioSource>();
            source.clip = new AudioClip("sounds/music", samples, SoundSynth.SampleRate, loop: true);
            source.isMusic = true;
            source.Play();
        }

        var path = Path.Combine(folder, "run.wav");
        // The using block closes the recording before the file is read back.
        using (var recording = MixRecording.Create(path))
        {
            for (var i = 0; i < frames; i++)
            {
                scene.Step(1f / 60f);
                // Called after the step, so that the recording can add the sound for the time that
                // has just passed.
                recording.Update(scene);
            }
        }

        var wav = Wav.Read(path);
        Assert.Equal((2, 44100, 16), (wav.Channels, wav.SampleRate, wav.Bits));
        // Seven frames of 1/60 s, for example, make 5145 audio frames. The count follows the
        // scene's clock, music or not.
        Assert.Equal((long)Math.Round(scene.Time.UnscaledNow * 44100), wav.Frames);
        Assert.Equal(frames / 60.0, wav.Frames / 44100.0, 4);
        if (music && musicVolume > 0f)
        {
            // The tone's crest is about 0.5 of full scale; the range allows for small losses and
            // rounding.
            Assert.InRange(wav.Peak, 0.45 * short.MaxValue, 0.51 * short.MaxValue);
        }
        else
        {
            Assert.All(wav.Samples, s => Assert.Equal(0, s));
        }
    }

    [Fact]
    public void A_recorded_battle_plays_the_same_battle_and_its_mix_holds_the_music_the_events_and_no_clipped_sample()
    {
        string[] battle = ["--headless", "--scene", "1 Green", "--seconds", "150", "--autoplay", "--pref", "unit1=1", "--data-dir"];
        // Each run has its own data folder, so nothing saved by the first can change the second.
        var plain = Headless([.. battle, Path.Combine(folder, "plain")]);
        var path = Path.Combine(folder, "battle.wav");
        var recorded = Headless([.. battle, Path.Combine(folder, "recorded"), "--record-audio", path]);

        Assert.True(recorded.Code == 0, recorded.Errors);
        foreach (var figure in new[] { "frames", "outcome", "battleTime", "enemiesKilled", "gold", "enemyGold", "playerCastles", "enemyCastles", "unitsPeak", "objects" })
        {
            // Recording must only listen: each of these figures has to match the run made without
            // it.
            Assert.Equal(plain.Report.GetProperty(figure).ToString(), recorded.Report.GetProperty(figure).ToString());
        }

        var wav = Wav.Read(path);
        Assert.Equal(recorded.Report.GetProperty("simulatedSeconds").GetDouble(), wav.Frames / 44100.0, 3);
        Assert.Equal(wav.Frames / 44100.0, recorded.Report.GetProperty("audioSeconds").GetDouble(), 3);
        // The report gives the peak in decibels relative to full scale: half of full scale, for
        // instance, is about -6.02.
        Assert.Equal(20 * Math.Log10(wav.Peak / (double)short.MaxValue), recorded.Report.GetProperty("audioPeakDb").GetDouble(), 2);
        Assert.False(plain.Report.TryGetProperty("audioSeconds", out _));

        // Under -1 dBFS everywhere; the music never stops under the battle, and the events stand out of it.
        Assert.InRange(wav.Peak, 0.3 * short.MaxValue, 0.891 * short.MaxValue);
        // Tenths of a second are short enough to reveal a gap in the music that an average over
        // the battle would hide.
        var loudness = Loudness(wav, 0.1);
        Assert.All(loudness, rms => Assert.True(rms > 0.01, $"a tenth of a second at rms {rms}"));
        // The median stands for the usual level, which a few loud moments hardly move, so the
        // loudest stretch can be measured against it.
        var median = loudness.Order().ElementAt(loudness.Count / 2);
        Assert.True(loudness.Max() > 2 * median, $"rms {median} in the middle, {loudness.Max()} at the loudest");
    }

    [Fact]
    public void A_stress_battle_of_hundreds_of_blows_stays_under_the_ceiling()
    {
        var path = Path.Combine(folder, "stress.wav");
        var (code, report, errors) = Headless("--headless", "--stress", "300", "--seconds", "40", "--data-dir", Path.Combine(folder, "data"), "--record-audio", path);

        Assert.True(code == 0, errors);
        Assert.Equal(0, report.GetProperty("errors").GetInt32());
        var wav = Wav.Read(path);
        Assert.Equal(40.0, wav.Frames / 44100.0, 2);
        // The lower bound rejects a nearly silent file, which would pass a check of the ceiling
        // alone; the extra 1 allows for rounding to whole sample values.
        Assert.InRange(wav.Peak, 0.3 * short.MaxValue, SoftwareMixer.Ceiling * short.MaxValue + 1);
    }

    /// <summary>The loudness (rms, 0..1) of each stretch of <paramref name="seconds"/> of a recording.</summary>
    private static List<double> Loudness(Wav wav, double seconds)
    {
        var stretches = new List<double>();
        // Multiplying by the channels after the cast keeps left and right pairs whole: a tenth of
        // a second at 44100 Hz in stereo is 4410 × 2 = 8820 samples.
        var perStretch = (int)(wav.SampleRate * seconds) * wav.Channels;
        // A remainder shorter than a full stretch is left out, and a recording shorter than one
        // stretch gives an empty list.
        for (var start = 0; start + perStretch <= wav.Samples.Length; start += perStretch)
        {
            var sum = 0.0;
            for (var i = start; i < start + perStretch; i++)
            {
                var s = wav.Samples[i] / (double)short.MaxValue;
                sum += s * s;
            }

            stretches.Add(Math.Sqrt(sum / perStretch));
        }

        return stretches;
    }
}
