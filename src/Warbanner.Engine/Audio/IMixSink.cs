namespace Warbanner.Engine.Audio;

/// <summary>Takes the finished mix, block by block, as interleaved stereo floats: a file, a meter.</summary>
public interface IMixSink
{
    void Write(ReadOnlySpan<float> stereo);
}
