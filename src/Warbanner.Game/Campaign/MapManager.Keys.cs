using Warbanner.Engine;

namespace Warbanner.Game.Campaign;

/// <summary>Escape on the map closes what is open in front (the barracks, the beta message, the mission panel), else goes back to the menu.</summary>
public sealed partial class MapManager
{
    protected override void OnFrame()
    {
        if (!Scene.Input.WasKeyPressed(Key.Escape))
            return;

        if (unitShop is { } shop && shop.Owner.ActiveSelf && shop.anchoredPosition.Y < ShopHiddenY * 0.5f)
            BackFromShop();
        else if (betaMessage is { } beta && beta.anchoredPosition.X > -1100f)
            BackFromBetaMessage();
        else if (sidePanel is { } panel && panel.anchoredPosition.Y < (SidePanelShownY + SidePanelHiddenY) * 0.5f)
            DismissDialogueSequence();
        else
            BackToMenu();
    }
}
