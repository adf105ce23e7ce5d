namespace Warbanner.Engine.Platform;

/// <summary>One capture to take: the file's name and where it goes, always inside the screenshots folder.</summary>
public readonly record struct ScreenCaptureRequest(string FileName, string FullPath);
