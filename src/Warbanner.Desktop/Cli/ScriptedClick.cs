using System.Numerics;

namespace Warbanner.Desktop.Cli;

/// <summary>
/// A pointer move a screenshot run makes once the game clock reaches <see cref="AtSeconds"/>: to a window pixel,
/// with a left click there (held one frame) unless <see cref="Press"/> is off (a hover, to look at a highlight).
/// </summary>
public readonly record struct ScriptedClick(Vector2 Pixel, double AtSeconds, bool Press = true);
