using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Enemy;

namespace Warbanner.Game.Battle;

/// <summary>
/// Short warnings at the top of the field, each with a horn call: when the enemy commander sends a wave, and when
/// the player's castle first takes damage. And one plain word when the player is stuck without knowing it (no
/// gatherer, too little gold for one or for any kind, nobody on the field): that the pause menu can surrender.
/// </summary>
public sealed class BattleAlerts : Behaviour
{
    public const string EnemyAttacksKey = "Battle/EnemyAttacks";
    public const string CastleUnderAttackKey = "Battle/CastleUnderAttack";
    public const string NoGoldLeftKey = "Battle/NoGoldLeft";

    [ContentDoc("The label the warnings are written in.")]
    public Label? text;

    [ContentDoc("The horn call played with a warning.")]
    public AudioClip? alertSound;

    [ContentDoc("Seconds a warning stays before it fades.")]
    public float showSeconds = 3f;

    [ContentDoc("Seconds the stuck state must last before the player is told (a new unit may be on its way).")]
    public float stuckSeconds = 4f;

    private Manager? manager;
    private EnemySpawnManager? commander;
    private AudioSource? voice;
    private ITranslations? translations;
    private int attacksSeen;
    private bool castleHitTold;
    private bool stuckTold;
    private float stuckFor;
    private float left;

    /// <summary>The text key of the warning shown now, or "" when none is.</summary>
    public string ShownKey { get; private set; } = string.Empty;

    protected override void OnStart()
    {
        manager = Scene.FindObjectOfType<Manager>();
        commander = Scene.FindObjectOfType<EnemySpawnManager>();
        voice = GetComponent<AudioSource>();
        translations = Scene.Services.TryGet<ITranslations>();
        Fade();
    }

    protected override void OnFrame()
    {
        if (manager is null)
        {
            return;
        }

        if (manager.victory || manager.gameOver)
        {
            left = 0f;
            Fade();
            return;
        }

        if (commander is not null && commander.AttacksLaunched > attacksSeen)
        {
            attacksSeen = commander.AttacksLaunched;
            Tell(EnemyAttacksKey, "The enemy attacks!", showSeconds, sound: true);
        }

        if (!castleHitTold && manager.playerCastleStrength < manager.playerCastleStrengthStart)
        {
            castleHitTold = true;
            Tell(CastleUnderAttackKey, "Your castle is under attack!", showSeconds, sound: true);
        }

        WatchForStuck();
        if (left > 0f)
        {
            left -= Time.UnscaledDelta;
            Fade();
        }
    }

    /// <summary>
    /// Stuck: no gatherer earns, the purse buys neither a gatherer nor any kind on the bar, and no unit of the
    /// player is on the field. Told once, after it has lasted a moment.
    /// </summary>
    private void WatchForStuck()
    {
        if (stuckTold || manager is null)
        {
            return;
        }

        if (!IsStuck(Scene, manager))
        {
            stuckFor = 0f;
            return;
        }

        stuckFor += Time.Delta;
        if (stuckFor >= stuckSeconds)
        {
            stuckTold = true;
            Tell(NoGoldLeftKey, "No gold left: you can surrender from the pause menu", showSeconds * 3f, sound: false);
        }
    }

    public static bool IsStuck(Scene scene, Manager manager)
    {
        if (manager.gathererCount > 0 || scene.CountWithTag(Manager.PlayerTag) > 0)
        {
            return false;
        }

        var troops = manager.characterManager?.troops;
        if (troops is null || troops.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < troops.Count; i++)
        {
            if (SceneObject.Exists(troops[i].button) && manager.Ledger.gold >= troops[i].troopCosts)
            {
                return false;
            }
        }

        return true;
    }

    private void Tell(string key, string fallback, float seconds, bool sound)
    {
        var shown = translations?.Get(key) ?? string.Empty;
        if (text is not null)
        {
            text.Text = shown.Length > 0 ? shown : fallback;
        }

        ShownKey = key;
        left = seconds;
        if (sound)
        {
            voice?.PlayOneShot(alertSound);
        }

        Fade();
    }

    private void Fade()
    {
        var alpha = MathUtil.Clamp01(left / 0.5f);
        if (alpha <= 0f)
        {
            ShownKey = string.Empty;
        }

        if (text is not null)
        {
            text.Color = text.color.WithAlpha(alpha);
            if (text.Owner.Parent?.GetComponent<Image>() is { } back)
            {
                back.Color = back.color.WithAlpha(0.85f * alpha);
            }
        }
    }
}
