using Warbanner.Bench;

// Headless figures of the engine and the game. Each part prints "name key=value ..." lines.
var only = args.Length > 0 ? args[0] : null;
var output = Console.Out;
if (only is null or "core")
{
    CoreBench.Run(output);
}

if (only is null or "tweens")
{
    TweenBench.Run(output);
}

if (only is null or "physics")
{
    PhysicsBench.Run(output);
}

if (only is null or "navigation")
{
    NavigationBench.Run(output);
}

if (only is "storm")
{
    // "storm 2000": every unit of a field of that size re-choosing its target.
    StormBench.Run(output, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
}

if (only is "soak")
{
    // "soak" plays an hour of 1,000 units and twenty minutes of 2,000 from their start (about ten minutes here);
    // "soak 1000:2" two minutes of 1,000.
    var runs = args.Length > 1 ? args.Skip(1).Select(SoakBench.Parse).ToArray() : SoakBench.Full;
    SoakBench.Run(output, runs);
}

if (only is null or "battle")
{
    // "battle 1000 2000" measures only those counts.
    var counts = args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    BattleBench.Run(output, counts.Length > 0 ? counts : null);
}
