using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Units;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// A capturable fortification; its side is its tag ("Player Mini Castle" or "Enemy Mini Castle"). When its lives
/// run out it does not fall: it changes side on the spot, with a pop of its scale and a burst, takes its new
/// owner's colours and its lives back, and its tower turns on its former owner. A gate instead opens once and
/// drops out of the fight for good.
/// </summary>
public class MiniCastle : Behaviour
{
    public const string PlayerMiniCastleTag = GameTags.PlayerMiniCastle;
    public const string EnemyMiniCastleTag = GameTags.EnemyMiniCastle;
    public const string OpenFlag = "isOpen";
    private const float EffectSeconds = 1.5f;
    private const float PopStepSeconds = 0.2f;
    private const float PopLow = 0.2f;

    [ContentDoc("Remaining strength.")]
    [ContentRange(0, 10000000)]
    public float lives;

    [ContentDoc("Radius, added to an attacker's reach.")]
    public float size;

    [ContentDoc("A gate opens instead of changing side.")]
    public bool isGate;

    [ContentDoc("Burst spawned at a change of side.")]
    public Template? changeEffect;

    [ContentDoc("Colours shown while the player holds it (a side: player, green, red or neutral).")]
    public string playerColours = "player";

    [ContentDoc("Colours shown while the enemy holds it (a side: player, green, red or neutral).")]
    public string enemyColours = "green";

    private readonly List<ModelRenderer> renderers = new();
    private float startLives;
    private SceneObject? mainCamera;
    private HealthDisplay healthDisplay;
    private bool isConquered;
    private Vector3 startingScale;
    private MiniCastleTower? miniCastleTower;
    private Animator? animator;

    /// <summary>The lives it had when it came into play, given back at each change of side.</summary>
    public float StartLives => startLives;

    /// <summary>Set from the frame a gate opened.</summary>
    public bool IsOpen => isGate && isConquered;

    protected override void OnStart()
    {
        var health = Owner.FindChild("Health");
        healthDisplay = new HealthDisplay(Scene, Owner, health, health?.FindChild("Healthbar")?.GetComponent<ValueBar>());
        miniCastleTower = GetComponent<MiniCastleTower>();
        if (miniCastleTower is not null)
        {
            miniCastleTower.attackTag = Owner.CompareTag(PlayerMiniCastleTag) ? GameTags.Enemy : GameTags.Player;
        }

        animator = GetComponent<Animator>();
        mainCamera = Scene.FindWithTag(GameTags.MainCamera);
        Owner.GetComponentsInChildren(renderers, includeInactive: true);
        isConquered = false;
        startLives = lives;
        startingScale = Transform.LocalScale;
    }

    /// <summary>A change of side comes before the bar, so a castle just taken shows no bar with its lives restored.</summary>
    protected override void OnFrame()
    {
        if (lives <= 0f && !isConquered)
        {
            Conquer();
        }

        ShowHealth();
    }

    private void Conquer()
    {
        isConquered = true;
        lives = startLives;
        if (isGate)
        {
            OpenGate();
        }
        else
        {
            ChangeEffect();
        }
    }

    private void ShowHealth()
    {
        if (isGate && isConquered)
        {
            return;
        }

        var p = Transform.Position;
        var camera = SceneObject.Exists(mainCamera) ? mainCamera.Transform.Position : p + new Vector3(0f, 10f, -10f);
        healthDisplay.Update(lives, startLives, camera);
    }

    /// <summary>Changes side: pop, burst, the new owner's tag and colours, the tower turned on the former owner.</summary>
    private void ChangeEffect()
    {
        var tweens = Scene.Tweens();
        tweens.Sequence()
            .Append(tweens.Scale(Owner, PopLow, PopStepSeconds))
            .Append(tweens.Scale(Owner, startingScale * 2f, PopStepSeconds))
            .Append(tweens.Scale(Owner, startingScale, PopStepSeconds));
        if (changeEffect is not null)
        {
            Scene.Destroy(Scene.Instantiate(changeEffect, Transform.Position, Transform.Rotation), EffectSeconds);
        }

        if (Owner.CompareTag(PlayerMiniCastleTag))
        {
            Owner.Tag = EnemyMiniCastleTag;
            Paint(enemyColours);
            if (miniCastleTower is not null)
            {
                miniCastleTower.attackTag = GameTags.Player;
            }
        }
        else if (Owner.CompareTag(EnemyMiniCastleTag))
        {
            Owner.Tag = PlayerMiniCastleTag;
            Paint(playerColours);
            if (miniCastleTower is not null)
            {
                miniCastleTower.attackTag = GameTags.Enemy;
            }
        }

        if (miniCastleTower is not null)
        {
            miniCastleTower.CurrentTarget = null;
        }

        isConquered = false;
        healthDisplay.Restart(lives);
        SendUnitsLooking();
    }

    /// <summary>Opens once: the doors swing, the bar goes and, untagged, the gate is nobody's target any more.</summary>
    private void OpenGate()
    {
        animator?.SetBool(OpenFlag, true);
        healthDisplay.Hide();
        Owner.Tag = SceneObject.Untagged;
    }

    private void Paint(string side)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].team = side;
        }
    }

    /// <summary>
    /// A unit that found no mini castle of the other side stopped looking for one; the new owner's foes must find
    /// this one, so every unit looks again, for mini castles and for enemies.
    /// </summary>
    private void SendUnitsLooking()
    {
        var units = Character.RegistryOf(Scene).Units;
        for (var i = 0; i < units.Count; i++)
        {
            units[i].allTowersConquered = false;
        }

        Character.RetargetAll(Scene);
    }
}
