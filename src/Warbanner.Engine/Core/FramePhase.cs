namespace Warbanner.Engine;

/// <summary>The parts of a frame a profile tells apart.</summary>
public enum FramePhase
{
    Starts,
    Physics,
    Behaviours,
    Systems,
    Routines,
    Late,
    Cleanup,
}
