namespace Warbanner.Desktop.Interface;

/// <summary>
/// A stretch of one run of a label placed on one line: characters <see cref="Start"/> to
/// <see cref="Start"/> + <see cref="Length"/> of run <see cref="Run"/>, drawn from the top left (X, Y).
/// </summary>
public readonly record struct TextPiece(int Run, int Start, int Length, float X, float Y);
