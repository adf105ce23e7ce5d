/*
 * Writes blocks of sound to a WavRecorder over a memory stream and reads the sizes in the header
 * back, before and after it is closed.
 */
using System.Buffers.Binary;
using Warbanner.Engine.Audio;

namespace Warbanner.Engine.Tests.Audio;

public sealed class WavRecorderTests
{
    [Fact]
    public void A_recording_cut_off_before_it_is_closed_still_says_how_much_sound_it_holds_to_its_last_second()
    {
        var stream = new MemoryStream();
        var recorder = new WavRecorder(stream);
        var second = new float[44100 * 2];
        Array.Fill(second, 0.25f);

        recorder.Write(second);
        recorder.Write(second);
        recorder.Write(second.AsSpan(0, 22050 * 2));

        // Killed here, never closed: the header counts the two whole seconds.
        var bytes = stream.ToArray();
        var data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Two seconds of 44100 frames at 4 bytes each; the half second written last is not counted
        // yet.
        Assert.Equal(2 * 44100 * 4, data);
        Assert.Equal(data + 36, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((short)MathF.Round(0.25f * short.MaxValue), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));

        recorder.Dispose();
        // Dispose brings the header up to date and must leave the stream open, as Length throws on
        // a closed one.
        Assert.Equal((int)stream.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(stream.ToArray().AsSpan(40)));
        Assert.Equal(2.5, recorder.Seconds, 6);
    }
}
