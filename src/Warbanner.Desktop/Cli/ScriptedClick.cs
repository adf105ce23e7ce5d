using System.Numerics;

namespace Warbanner.Desktop.Cli;

/// <summary>A left click a screenshot run makes at a window pixel once the game clock reaches <see cref="AtSeconds"/>.</summary>
public readonly record struct ScriptedClick(Vector2 Pixel, double AtSeconds);
