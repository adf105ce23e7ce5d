using Warbanner.Engine;

namespace Warbanner.Desktop.Cli;

/// <summary>A key a screenshot run taps (pressed and let go within one frame) once the game clock reaches <see cref="AtSeconds"/>.</summary>
public readonly record struct ScriptedKey(Key Key, double AtSeconds);
