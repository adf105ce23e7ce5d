namespace Warbanner.Engine.Rendering;

/// <summary>
/// The pictures the window knows how to draw. The window makes their textures; the content check reads
/// the same list, so a picture that passes the check is one the window draws.
/// </summary>
public static class PictureNames
{
    /// <summary>
    /// "portrait:models/NAME" is that model rendered once in the player's colours; "portrait:models/NAME@SIDE" in
    /// that side's colours (an enemy speaker's portrait).
    /// </summary>
    public const string PortraitPrefix = "portrait:";

    /// <summary>Pictures drawn as shapes.</summary>
    public static readonly IReadOnlyList<string> Shapes =
        ["ui/star", "ui/circle", "ui/ring", "ui/gem", "ui/padlock", "ui/heart", "ui/sword", "ui/chevron"];

    /// <summary>Pictures shown as a portrait of a model: the house adverts' art.</summary>
    public static readonly IReadOnlyDictionary<string, string> ModelPictures = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["adverts/endless"] = "models/castle",
        ["adverts/campaign"] = "models/knight",
        ["adverts/shop"] = "models/gold-resource",
    };

    /// <summary>Null when the window can draw <paramref name="picture"/> (or it is empty); else what is wrong.</summary>
    /// <param name="modelExists">Whether a model of that content name ships.</param>
    public static string? Problem(string? picture, Func<string, bool> modelExists)
    {
        ArgumentNullException.ThrowIfNull(modelExists);
        if (string.IsNullOrEmpty(picture) || ModelPictures.ContainsKey(picture))
        {
            return null;
        }

        if (picture.StartsWith(PortraitPrefix, StringComparison.Ordinal))
        {
            var model = picture[PortraitPrefix.Length..];
            var at = model.IndexOf('@', StringComparison.Ordinal);
            if (at >= 0)
            {
                var side = model[(at + 1)..];
                model = model[..at];
                if (!ModelTeams.TryParse(side, out _))
                {
                    return $"no side named '{side}' for the portrait '{picture}'";
                }
            }

            return modelExists(model) ? null : $"no model named '{model}' for the portrait '{picture}'";
        }

        for (var i = 0; i < Shapes.Count; i++)
        {
            if (Shapes[i] == picture)
            {
                return null;
            }
        }

        return $"no picture named '{picture}' (pictures: {string.Join(", ", Shapes)}, or \"{PortraitPrefix}\" and a model)";
    }
}
