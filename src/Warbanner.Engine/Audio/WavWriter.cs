/*
 * Writes a 44-byte PCM header followed by the clip's samples, in the little-endian order
 * BinaryWriter uses; the path overload creates or replaces a file and passes it to the stream
 * overload.
 */
using System.Text;

namespace Warbanner.Engine.Audio;

/// <summary>Writes a clip as a mono 16-bit WAV file, so a recipe can be listened to outside the game.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = clip.ToPcm16();
        const int bytesPerSample = 2;
        var dataBytes = pcm.Length * bytesPerSample;
        // The stream belongs to the caller and stays open.
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte chunk header: 44 - 8 = 36, plus the samples.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * bytesPerSample);
        writer.Write((short)bytesPerSample);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        for (var i = 0; i < pcm.Length; i++)
        {
            writer.Write(pcm[i]);
        }
    }

    public static void Write(AudioClip clip, string path)
    {
        using var file = File.Create(path);
        Write(clip, file);
    }
}
