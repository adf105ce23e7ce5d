using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;

namespace Warbanner.Game;

/// <summary>The game's content loader, taught every asset kind the game ships.</summary>
public static class GameContent
{
    public static ContentLoader CreateLoader(string contentRoot)
    {
        var loader = new ContentLoader(contentRoot, GameAssembly.ContentAssemblies);
        loader.RegisterAsset(TranslationTable.Folder, (file, text, errors) => TranslationTable.Parse(file, text, errors));
        loader.RegisterAsset(ConversationDatabase.Folder, (file, text, errors) => ConversationDatabase.Parse(file, text, errors));
        return loader;
    }
}
