using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>One entry of a roster: what is deployed, what it costs in gold and gems, and its button picture.</summary>
public sealed class Troop
{
    [ContentDoc("The unit template deployed; its name is the kind's display name.")]
    public Template? deployableTroops;

    [ContentDoc("Gold price of one deployment in battle.")]
    [ContentRange(0, 1000000)]
    public int troopCosts;

    [ContentDoc("Gems to unlock the kind in the shop; 0 or less is free.")]
    public int unlockCost;

    [ContentDoc("Gems for each promotion step.")]
    public int upgradeCost;

    [ContentDoc("Picture of the kind's buttons (\"portrait:\" + model name for a portrait of the model).")]
    [AssetName(AssetNameKind.Picture)]
    public string buttonImage = string.Empty;

    /// <summary>The button the current scene made for this entry; empty until a scene builds its buttons.</summary>
    public SceneObject? button;

    [ContentDoc("Designer text; screens take descriptions from the translation tables.")]
    public string description = string.Empty;
}
