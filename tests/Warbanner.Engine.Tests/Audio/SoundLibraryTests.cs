/*
 * Loads sound recipes from a temporary folder through SoundLibrary and checks the bytes WavWriter
 * produces for a small clip. xUnit builds a new instance for each test, so the constructor and
 * Dispose give each one its own folder.
 */
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;

namespace Warbanner.Engine.Tests.Audio;

public sealed class SoundLibraryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "warbanner-sounds-" + Guid.NewGuid().ToString("N"));

    public SoundLibraryTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Broken_recipes_are_reported_in_file_order_and_the_good_ones_still_load()
    {
        File.WriteAllText(Path.Combine(folder, "beep.yaml"), "layers:\n  - { wave: sine, note: A5, duration: 0.05 }\n");
        File.WriteAllText(Path.Combine(folder, "a-broken.yaml"), "layers:\n  - { wave: sine, duration: 0.05 }\n");
        // The broken files sort before and after the good one, so loading has to carry on past a
        // failure, and errors must come in name order although beep.yaml was written first.
        File.WriteAllText(Path.Combine(folder, "z-broken.yaml"), "gain: 0.5\nlayers:\n  - { wave: hum, freq: 100, duration: 0.05 }\n");
        var errors = new List<ContentError>();

        var library = SoundLibrary.Load(folder, errors);

        Assert.Equal(["a-broken.yaml:2", "z-broken.yaml:3"], errors.Select(e => $"{Path.GetFileName(e.File)}:{e.Line}"));
        var beep = Assert.Single(library.Clips);
        Assert.Equal("sounds/beep", beep.Name);
        Assert.Same(beep, library.Find("beep"));
        Assert.Null(library.Find("a-broken"));
    }

    [Fact]
    public void A_clip_written_as_wav_has_a_correct_header_and_its_samples()
    {
        var clip = new AudioClip("sounds/test", [0f, 0.5f, -1f, 1f], 44100, loop: false);
        using var stream = new MemoryStream();

        WavWriter.Write(clip, stream);

        var bytes = stream.ToArray();
        // The header takes 44 bytes and each of the four samples two. Offset 24 holds the sample
        // rate, 34 the bits per sample and 40 the size of the sample data.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5, stored as 16384, and -1
        // gives -32767, not -32768.
        Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(bytes, 44 + (2 * i))));
    }
}
