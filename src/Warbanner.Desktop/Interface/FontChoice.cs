namespace Warbanner.Desktop.Interface;

/// <summary>A font file on this machine and, for a collection (.ttc), which face in it.</summary>
public readonly record struct FontChoice(string File, int FaceIndex);
