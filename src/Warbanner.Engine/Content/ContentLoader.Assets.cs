using System.Reflection;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Content;

/// <summary>Names of models, pictures and sides in content fields, proven to exist like every other reference.</summary>
public sealed partial class ContentLoader
{
    private const string ModelsFolder = "models";

    /// <summary>What is wrong with the name a field marked <see cref="AssetNameAttribute"/> holds; null when it resolves.</summary>
    private string? AssetNameProblem(FieldInfo field, object? value)
    {
        if (field.GetCustomAttribute<AssetNameAttribute>() is not { } asset || value is not string name)
        {
            return null;
        }

        switch (asset.Kind)
        {
            case AssetNameKind.Model:
                return name.Length == 0 || IsModel(name) ? null : $"missing reference: no model named '{name}'";
            case AssetNameKind.Picture:
                return PictureNames.Problem(name, IsModel) is { } problem ? "missing reference: " + problem : null;
            default:
                return ModelTeams.TryParse(name, out _) ? null : $"unknown team '{name}' (teams: player, green, red, neutral)";
        }
    }

    /// <summary>Whether a content file of that name ("models/archer", "units/knight") ships.</summary>
    public bool HasFile(string name) => files.ContainsKey(name);

    private bool IsModel(string name) =>
        name.StartsWith(ModelsFolder + "/", StringComparison.Ordinal) && files.ContainsKey(name);
}
