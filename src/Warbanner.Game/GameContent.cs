using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;

namespace Warbanner.Game;

/// <summary>The game's content loader, taught every asset kind the game ships.</summary>
public static class GameContent
{
    public static ContentLoader CreateLoader(string contentRoot)
    {
        var loader = new ContentLoader(contentRoot, GameAssembly.ContentAssemblies) { Tags = new TagLint(GameTags.All) };
        loader.RegisterAsset(TranslationTable.Folder, (file, text, errors) => TranslationTable.Parse(file, text, errors));
        loader.RegisterAsset("animators", Collecting(AnimatorControllerParser.TryParse));
        loader.RegisterAsset("feedbacks", Collecting(FeedbackAssetParser.TryParse));
        loader.RegisterAsset("sounds", Collecting(SoundRecipeParser.TryParse));

        // Models build on each other (base:), so the whole folder is read at once, the first time one is needed.
        ModelLibrary? models = null;
        loader.RegisterAsset("models", (file, _, errors) =>
        {
            if (models is null)
            {
                var found = new List<ContentError>();
                models = ModelLibrary.LoadFolder(Path.Combine(contentRoot, "models"), found);
                foreach (var error in found)
                {
                    errors.Add(error);
                }
            }

            return models.Find(ModelDefinitionParser.NameFromFile(file));
        });
        // A line that names a text key must find it in every language the game ships.
        var tables = new Lazy<IReadOnlyList<TranslationTable>>(() => Translations.Load(Path.Combine(contentRoot, TranslationTable.Folder)).AllTables());
        loader.RegisterAsset(ConversationDatabase.Folder, (file, text, errors) => ConversationDatabase.Parse(file, text, errors, tables.Value));
        return loader;
    }

    private static Func<string, string, ICollection<ContentError>, IContentAsset?> Collecting<T>(Func<string, string, List<ContentError>, T?> parse)
        where T : class, IContentAsset =>
        (file, text, errors) =>
        {
            var found = new List<ContentError>();
            var asset = parse(file, text, found);
            foreach (var error in found)
            {
                errors.Add(error);
            }

            return asset;
        };
}
