namespace Warbanner.Engine.Tests.Navigation;

/// <summary>Tests that measure time run on their own, so other tests' threads do not eat their frames.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NavTimingCollection
{
    public const string Name = "Navigation timing";
}
