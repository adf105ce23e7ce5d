using Warbanner.Engine;

namespace Warbanner.Game.Shop;

/// <summary>
/// A building or an enemy kind of the encyclopedia: shown once the first mission that fields it is won. The
/// player's own kinds and heroes are not listed here: the barracks' roster and heroes bring them.
/// </summary>
public sealed class EncyclopediaEntry
{
    [ContentDoc("The kind's template; its figures are read from it.")]
    public Template? kind;

    [ContentDoc("Its picture (\"portrait:\" + model name, \"@green\" or \"@red\" for an enemy's colours).")]
    [AssetName(AssetNameKind.Picture)]
    public string picture = string.Empty;

    [ContentDoc("The first mission that fields it; the entry shows once that mission is won.")]
    [ContentRange(1, 100)]
    public int mission = 1;

    [ContentDoc("Whose it is: the text key of the line over its card (\"Codex/Green\", \"Codex/Red\").")]
    public string side = string.Empty;
}
