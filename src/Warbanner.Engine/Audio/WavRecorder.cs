using System.Buffers.Binary;

namespace Warbanner.Engine.Audio;

/// <summary>
/// Writes the game's mix to a 16-bit stereo WAV file as it is played, so a whole battle can be listened to and
/// measured afterwards. The file is written straight through, never held in memory; the sizes in its header are
/// brought up to date every second of sound and when it is closed, so a run that is killed still leaves a file
/// that plays up to its last second.
/// </summary>
public sealed class WavRecorder : IMixSink, IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerFrame = SoftwareMixer.Channels * sizeof(short);

    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly byte[] block = new byte[4096 * BytesPerFrame];
    private long dataBytes;
    private long headerBytes;
    private bool closed;

    public WavRecorder(Stream stream, int sampleRate = SoundSynth.SampleRate, bool ownsStream = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.stream = stream;
        this.ownsStream = ownsStream;
        SampleRate = sampleRate;
        WriteHeader();
    }

    public int SampleRate { get; }

    /// <summary>Frames (one sample per ear) written so far.</summary>
    public long Frames => dataBytes / BytesPerFrame;

    /// <summary>The largest magnitude of the samples written so far, 0..32767.</summary>
    public int Peak { get; private set; }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Creates (or replaces) the file, making its folder if needed.</summary>
    public static WavRecorder Create(string path, int sampleRate = SoundSynth.SampleRate)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new WavRecorder(File.Create(path), sampleRate, ownsStream: true);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        while (!stereo.IsEmpty)
        {
            var count = Math.Min(stereo.Length, block.Length / sizeof(short));
            for (var i = 0; i < count; i++)
            {
                var pcm = (short)MathF.Round(Math.Clamp(stereo[i], -1f, 1f) * short.MaxValue);
                Peak = Math.Max(Peak, Math.Abs((int)pcm));
                BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(i * sizeof(short)), pcm);
            }

            stream.Write(block, 0, count * sizeof(short));
            dataBytes += count * sizeof(short);
            stereo = stereo[count..];
        }

        if (dataBytes - headerBytes >= (long)SampleRate * BytesPerFrame)
        {
            UpdateHeader();
        }
    }

    /// <summary>Sets the sizes in the header and closes the file; writing after this is a mistake.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        UpdateHeader();
        stream.Flush();
        if (ownsStream)
        {
            stream.Dispose();
        }
    }

    private void UpdateHeader()
    {
        if (!stream.CanSeek)
        {
            return;
        }

        var end = stream.Position;
        stream.Position = 0;
        WriteHeader();
        stream.Position = end;
    }

    private void WriteHeader()
    {
        headerBytes = dataBytes;
        // A file longer than a WAV can say (about 6 hours of stereo) keeps the largest size it can.
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], SoftwareMixer.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
        stream.Write(header);
    }
}
