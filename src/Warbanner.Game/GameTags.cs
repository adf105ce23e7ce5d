namespace Warbanner.Game;

/// <summary>
/// Every tag the game gives its objects. Sides, ownership and death are told by tags (a fallen castle becomes
/// "Untagged", a captured mini castle changes side), so the content check refuses any tag not listed here.
/// </summary>
public static class GameTags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string PlayerCastle = "Player Castle";
    public const string EnemyCastle = "Enemy Castle";
    public const string PlayerMiniCastle = "Player Mini Castle";
    public const string EnemyMiniCastle = "Enemy Mini Castle";
    public const string Battleground = "Battleground";
    public const string GoldResource = "Gold Resource";
    public const string PlayerBuilding = "Player Building";
    public const string PlayerSpawnPoint = "Player Spawn Point";
    public const string EnemySpawnPoint = "Enemy Spawn Point";
    public const string PlayerDeployZone = "Player Deploy Zone";
    public const string EnemyDeployZone = "Enemy Deploy Zone";
    public const string NoDeployZone = "No Deploy Zone";
    public const string PlayerCharacterManager = "Player Character Manager";
    public const string Country = "Country";
    public const string MainCamera = "MainCamera";

    /// <summary>The sandbox scene's crates, which check the engine end to end.</summary>
    public const string Crate = "Crate";

    public static readonly IReadOnlyList<string> All =
    [
        Untagged, Player, Enemy, PlayerCastle, EnemyCastle, PlayerMiniCastle, EnemyMiniCastle, Battleground,
        GoldResource, PlayerBuilding, PlayerSpawnPoint, EnemySpawnPoint, PlayerDeployZone, EnemyDeployZone,
        NoDeployZone, PlayerCharacterManager, Country, MainCamera, Crate,
    ];
}
