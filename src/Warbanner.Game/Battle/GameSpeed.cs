using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>
/// The game speed the player chose (1×, 2× or 3×), kept for the whole session: the next battle starts at it.
/// Only battles run at it; the map, the barracks and the story scenes always play at 1×.
/// </summary>
public sealed class GameSpeed
{
    /// <summary>The letters the captions need beyond ASCII, for the window's font.</summary>
    public const string Glyphs = "×";

    private static readonly string[] Captions = ["1×", "2×", "3×"];

    private int factor = 1;

    /// <summary>Game frames per real frame, 1 to <see cref="GameTime.MaxSpeed"/>.</summary>
    public int Factor
    {
        get => factor;
        set => factor = Math.Clamp(value, 1, GameTime.MaxSpeed);
    }

    /// <summary>What the speed button shows.</summary>
    public string Caption => Captions[factor - 1];

    /// <summary>1× to 2× to 3× and round to 1× again.</summary>
    public void Next() => factor = factor % GameTime.MaxSpeed + 1;

    /// <summary>The world's choice, made at 1× on first use.</summary>
    public static GameSpeed Of(Scene scene)
    {
        if (scene.Services.TryGet<GameSpeed>() is { } speed)
        {
            return speed;
        }

        speed = new GameSpeed();
        scene.Services.Set(speed);
        return speed;
    }
}
