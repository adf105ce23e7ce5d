using Warbanner.Engine;

namespace Warbanner.Game.Shop;

/// <summary>One hero offered in the barracks: never bought, shown unlocked once its mission is won.</summary>
public sealed class ShopHeroes
{
    [ContentDoc("The hero's template; its root carries the hero's fighting component.")]
    public Template? heroPrefab;

    [ContentDoc("Picture of the hero's card (\"portrait:\" + model name for a portrait of the model).")]
    [AssetName(AssetNameKind.Picture)]
    public string buttonImage = string.Empty;
}
