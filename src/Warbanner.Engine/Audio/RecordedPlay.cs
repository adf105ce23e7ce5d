namespace Warbanner.Engine.Audio;

/// <summary>
/// One voice a <see cref="RecordingAudioOutput"/> was asked to start. <see cref="Time"/> is game time and
/// <see cref="RealTime"/> real time, both in seconds since the world started (0 without a clock).
/// </summary>
public readonly record struct RecordedPlay(
    int Voice,
    string Clip,
    float Volume,
    float Pitch,
    bool Loop,
    bool IsMusic,
    double Time,
    double RealTime,
    float Pan = 0f,
    float DistanceGain = 1f);
