namespace Warbanner.Engine.Tests.Core;

/// <summary>A dart with state of its own that does not claim to be recyclable: its copies are never given out again.</summary>
public sealed class UnclaimedDart : Dart
{
    public int extra;
}
