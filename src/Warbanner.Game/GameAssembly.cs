using System.Reflection;
using Warbanner.Engine;

namespace Warbanner.Game;

/// <summary>The assemblies whose classes content files may name.</summary>
public static class GameAssembly
{
    public static IReadOnlyList<Assembly> ContentAssemblies { get; } = [typeof(Scene).Assembly, typeof(GameAssembly).Assembly];
}
