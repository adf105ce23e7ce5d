using Warbanner.Engine.Content;

namespace Warbanner.Engine.Audio;

/// <summary>The game's clips by content name ("sounds/sword-blow"), rendered once from a folder of recipes.</summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AudioClip> Clips => clips.Values;

    /// <summary>
    /// Renders every *.yaml recipe of <paramref name="folder"/>; a broken file adds its problems to
    /// <paramref name="errors"/> and is left out, the rest still load.
    /// </summary>
    public static SoundLibrary Load(string folder, List<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var library = new SoundLibrary();
        if (!Directory.Exists(folder))
        {
            return library;
        }

        var files = YamlText.ListFiles(folder, errors);

        // Recipes render independently, so they share the cores; results are gathered in file order to keep
        // the library and its error list the same on every run.
        var clips = new AudioClip?[files.Length];
        var fileErrors = new List<ContentError>[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            fileErrors[i] = new List<ContentError>();
            clips[i] = YamlText.TryReadFile(files[i], fileErrors[i]) is { } text ? SoundRecipeParser.TryParse(files[i], text, fileErrors[i]) : null;
        });
        for (var i = 0; i < files.Length; i++)
        {
            errors.AddRange(fileErrors[i]);
            if (clips[i] is { } clip)
            {
                library.Add(clip);
            }
        }

        return library;
    }

    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
    }

    /// <summary>The clip named, or null; accepts "sounds/coin-jingle" or just "coin-jingle".</summary>
    public AudioClip? Find(string name)
    {
        if (clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        return clips.GetValueOrDefault("sounds/" + name);
    }
}
