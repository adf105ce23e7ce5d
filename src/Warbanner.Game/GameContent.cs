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
        loader.RegisterAsset(ConversationDatabase.Folder, (file, text, errors) =>
        {
            var database = ConversationDatabase.Parse(file, text, errors, tables.Value);
            CheckPortraits(database, file, text, errors, loader);
            return database;
        });
        return loader;
    }

    /// <summary>Each speaker's "Portrait" is a picture the dialogue panel draws; one it cannot draw is a missing reference.</summary>
    private static void CheckPortraits(ConversationDatabase database, string file, string text, ICollection<ContentError> errors, ContentLoader loader)
    {
        foreach (var actor in database.Actors.Values)
        {
            if (actor.Fields.TryGetValue("Portrait", out var picture)
                && PictureNames.Problem(picture, name => name.StartsWith("models/", StringComparison.Ordinal) && loader.HasFile(name)) is { } problem)
            {
                errors.Add(new ContentError(file, LineHolding(text, picture), $"actor \"{actor.Name}\" Portrait: missing reference: {problem}"));
            }
        }
    }

    /// <summary>The first line of the text that holds <paramref name="value"/> (the parsed actor keeps no line of its own).</summary>
    private static int LineHolding(string text, string value)
    {
        var at = text.IndexOf(value, StringComparison.Ordinal);
        if (at < 0)
        {
            return 1;
        }

        var line = 1;
        for (var i = 0; i < at; i++)
        {
            if (text[i] == '\n')
            {
                line++;
            }
        }

        return line;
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
