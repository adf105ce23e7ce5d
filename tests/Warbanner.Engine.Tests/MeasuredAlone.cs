namespace Warbanner.Engine.Tests;

/// <summary>
/// Tests that count a thread's allocations or time frames run on their own, after the others: a neighbour's work
/// on the shared heap and processors must not land in a measured window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
