namespace Warbanner.Game.Frontend;

/// <summary>The main menu's panel in front of the player.</summary>
public enum MenuPanel
{
    Menu,
    Shop,
    Settings,
    ClearProgress,
    Credits,
    Language,
    Discord,
}
