using Warbanner.Engine.Content;

namespace Warbanner.Game;

/// <summary>The game's content loader, taught every asset kind the game ships.</summary>
public static class GameContent
{
    public static ContentLoader CreateLoader(string contentRoot) => new(contentRoot, GameAssembly.ContentAssemblies);
}
