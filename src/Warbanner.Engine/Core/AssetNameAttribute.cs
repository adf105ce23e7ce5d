namespace Warbanner.Engine;

/// <summary>What a string field of content names, so the content check can prove it exists.</summary>
public enum AssetNameKind
{
    /// <summary>A model under content/models ("models/archer"); empty draws nothing.</summary>
    Model,

    /// <summary>A picture the window draws: a drawn shape ("ui/star"), "portrait:" and a model, or an advert's art; empty is plain colour.</summary>
    Picture,

    /// <summary>A side whose colours a model wears: player, green, red or neutral.</summary>
    Team,
}

/// <summary>
/// Marks a string field that names something the window resolves when it draws. A name it cannot resolve
/// would draw nothing (a unit with no body, a button with no figure), so the content check refuses it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AssetNameAttribute : Attribute
{
    public AssetNameAttribute(AssetNameKind kind) => Kind = kind;

    public AssetNameKind Kind { get; }
}
