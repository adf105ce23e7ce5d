using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// A hero's button: a press fields the hero for gold, then the button stays blocked until the hero has died and
/// the cooldown has run out. Both hero buttons share the controller's one <c>heroDeployed</c> flag. A double
/// press while its hero is on the field makes the camera glide after the hero (the player's next camera move ends it).
/// </summary>
public sealed class HeroButton : Behaviour, IPointerDownHandler
{
    private const int HeroSpawnPoint = 1;
    private const float SmokeSeconds = 2f;

    /// <summary>Real seconds within which a second press counts as a double press.</summary>
    public const double DoublePressSeconds = 0.4;

    [RuntimeState]
    public Manager? manager;

    [ContentDoc("The hero fielded by a press.")]
    public Template? heroPrefab;

    [ContentDoc("Smoke shown at the spawn point.")]
    public Template? deploySmoke;

    [ContentDoc("Image over the button: its fill shows the cooldown and, while it takes the pointer, it blocks presses.")]
    public SceneObject? disablerPanel;

    [RuntimeState]
    public bool startTimer;

    [ContentDoc("Cooldown in seconds, counted from the hero's death.")]
    public float disableTime = 20f;

    [ContentDoc("Gold price of the hero.")]
    [ContentRange(0, 1000000)]
    public float heroCost;

    [ContentDoc("Label showing the price.")]
    public Label? heroCostTextUI;

    [RuntimeState]
    public float currentDisableTime;
    [RuntimeState]
    public Image? spriteImage;

    private static readonly Colour Unusable = Colour.FromBytes(70, 70, 70);

    private SceneObject? fielded;
    private double lastPress = double.NegativeInfinity;

    private Image? PanelImage => disablerPanel?.GetComponent<Image>();

    /// <summary>The hero this button fielded last, while it lives.</summary>
    public SceneObject? Fielded => fielded is { IsAlive: true } ? fielded : null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (FollowOnDoublePress())
        {
            return;
        }

        if (!IsBlockedBy(eventData.Hit))
        {
            Deploy();
        }
    }

    /// <summary>The hero's key: the same as a tap, unless the button is still cooling down.</summary>
    public void Press()
    {
        if (FollowOnDoublePress())
        {
            return;
        }

        if (PanelImage is not { RaycastTarget: true })
        {
            Deploy();
        }
    }

    /// <summary>The second of two quick presses sends the camera after the hero on the field, and fields nothing.</summary>
    private bool FollowOnDoublePress()
    {
        var now = Time.UnscaledNow;
        var doubled = now - lastPress <= DoublePressSeconds;
        lastPress = doubled ? double.NegativeInfinity : now;
        if (!doubled || Fielded is not { } hero || Scene.FindObjectOfType<Engine.Rendering.CameraRig>() is not { } camera)
        {
            return false;
        }

        camera.Follow(hero);
        return true;
    }

    /// <summary>Fields the hero if the purse allows; a replay keeps the press either way, as the battle saw it.</summary>
    internal void Deploy()
    {
        manager?.OnHeroCommanded(this);
        if (manager is null || heroCost > BattleLedger.Of(Scene).gold)
        {
            return;
        }

        SetPanel(fill: 1f, blocks: true);
        var tweens = Scene.Tweens();
        tweens.Sequence()
            .Append(tweens.Scale(Owner, 1.2f, 0.1f))
            .Append(tweens.Scale(Owner, 1f, 0.1f));
        manager.heroDeployed = true;
        BattleLedger.Of(Scene).gold -= heroCost;
        BattleTally.Of(Scene).AddSpent(heroCost);
        startTimer = true;
        if (manager.spawnPoints.Count > HeroSpawnPoint)
        {
            var at = manager.spawnPoints[HeroSpawnPoint].Transform.Position;
            if (deploySmoke is not null)
            {
                Scene.Destroy(Scene.Instantiate(deploySmoke, at + System.Numerics.Vector3.UnitY, System.Numerics.Quaternion.Identity), SmokeSeconds);
            }

            if (heroPrefab is not null)
            {
                fielded = Scene.Instantiate(heroPrefab, at, System.Numerics.Quaternion.Identity);
            }
        }

        manager.MakeEveryUnitRechooseItsTarget();
    }

    protected override void OnStart()
    {
        manager = Scene.FindObjectOfType<Manager>();
        currentDisableTime = disableTime;
        SetPanel(fill: 0f, blocks: false);
        spriteImage = Owner.GetComponent<Image>();
        if (GetComponent<KindTooltip>() is { kind: null } tooltip)
        {
            tooltip.Describe(heroPrefab, heroCost);
        }

        if (heroCostTextUI is not null)
        {
            heroCostTextUI.Text = heroCost.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnFrame()
    {
        if (manager is null)
        {
            return;
        }

        if (!manager.heroDeployed && startTimer)
        {
            currentDisableTime -= Time.Delta;
            SetPanel(fill: disableTime > 0f ? currentDisableTime / disableTime : 0f, blocks: true);
        }

        if (currentDisableTime <= 0f)
        {
            Scene.Tweens().Scale(Owner, 1.2f, 0.2f).SetLoops(4, LoopType.Yoyo);
            startTimer = false;
            currentDisableTime = disableTime;
            if (PanelImage is { } panel)
            {
                panel.RaycastTarget = false;
            }
        }

        if (spriteImage is not null)
        {
            spriteImage.Color = heroCost > BattleLedger.Of(Scene).gold ? Unusable : Colour.White;
        }
    }

    /// <summary>The panel lies over the button: while it takes the pointer, a press lands on it and not on the button.</summary>
    private bool IsBlockedBy(SceneObject? hit)
    {
        if (PanelImage is not { RaycastTarget: true } || hit is null)
        {
            return false;
        }

        for (var o = hit; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, disablerPanel))
            {
                return true;
            }
        }

        return false;
    }

    private void SetPanel(float fill, bool blocks)
    {
        if (PanelImage is { } panel)
        {
            panel.FillAmount = fill;
            panel.RaycastTarget = blocks;
        }
    }
}
