using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;

using Warbanner.Game.Units;

namespace Warbanner.Game.Battle;

/// <summary>
/// One button of the battle bar. Its object is named by the roster index of its kind; a press selects the kind
/// and deploys one, the stats show while the pointer is on it, and it greys out while a tap could not deploy.
/// </summary>
#pragma warning disable IDE1006 // the battle bar's button behaviour keeps the name the game has always used
public sealed class buttonStats : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
#pragma warning restore IDE1006
{
    public const string NoDeployZoneTag = "No Deploy Zone";
    public const string NotEnoughGoldKey = "Battle/NotEnoughGold";
    public const string NoFreeZoneKey = "Battle/NoFreeZone";

    [RuntimeState]
    public SceneObject? mainCamera;
    [RuntimeState]
    public SceneObject? stats;
    [RuntimeState]
    public Manager? manager;
    [RuntimeState]
    public CharacterManager? characterManager;

    [ContentDoc("When set, dragging from the button is refused.")]
    public bool disableDrag = true;

    [RuntimeState]
    public int unitIndex;
    [RuntimeState]
    public Image? spriteImage;

    private static readonly Colour Unusable = Colour.FromBytes(70, 70, 70);

    private bool hovered;
    private RenderRegistry? render;
    private CharacterRegistry? units;

    public void OnPointerEnter(PointerEventData eventData)
    {
        ShowStats(true);
        hovered = true;
        HighlightKind();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        ShowStats(false);
        hovered = false;
        render?.Highlighted.Clear();
    }

    /// <summary>Whether the pointer is on the button (its kind's units are marked on the field meanwhile).</summary>
    public bool Hovered => hovered;

    public void OnPointerDown(PointerEventData eventData)
    {
        ShowStats(true);
        Press();
    }

    /// <summary>
    /// What a press does (a click or the button's hotkey): select the kind and deploy one. A press that cannot
    /// deploy says why over the button, with a soft sound; the battle itself is left as a silent refusal leaves it.
    /// </summary>
    public void Press()
    {
        if (manager is null)
        {
            return;
        }

        var index = ReadIndex();
        var why = RefusalKey(index);
        manager.selectUnit(index);
        Bounce();
        manager.CreateUnitTap(index);
        if (why.Length > 0)
        {
            Scene.FindObjectOfType<BarNotice>()?.Show(Translate(why), Owner);
        }
    }

    /// <summary>The text key of why a press on kind <paramref name="index"/> would be refused now, or "".</summary>
    public string RefusalKey(int index)
    {
        if (manager is null || manager.victory || manager.gameOver || manager.TroopAt(index) is not { } troop)
        {
            return string.Empty;
        }

        if (index != 0 && !manager.isAttackMode && manager.AllZonesHeld)
        {
            return NoFreeZoneKey;
        }

        return BattleLedger.Of(Scene).gold < troop.troopCosts ? NotEnoughGoldKey : string.Empty;
    }

    public void OnPointerUp(PointerEventData eventData) => ShowStats(false);

    /// <summary>Units are never dragged onto the field; the drag is refused unless drags are allowed and affordable.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (disableDrag || Troop is not { } troop || MathF.Floor(BattleLedger.Of(Scene).gold) < troop.troopCosts)
        {
            eventData.RefuseDrag();
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!SceneObject.Exists(mainCamera))
        {
            return;
        }

        var physics = Scene.TryGetSystem<PhysicsSystem>();
        if (physics is null)
        {
            return;
        }

        CameraRay.Through(mainCamera!, eventData.Position, Scene.Input.ScreenSize, out var origin, out var direction);
        if (physics.Raycast(origin, direction, float.PositiveInfinity, out var hit) && hit.SceneObject.CompareTag(NoDeployZoneTag))
        {
            Log.Info("Cannot deploy here!!");
        }
    }

    protected override void OnStart()
    {
        mainCamera = Scene.FindWithTag(CameraRay.MainCameraTag);
        manager = Scene.FindObjectOfType<Manager>();
        characterManager = Scene.FindWithTag(Manager.PlayerCharacterManagerTag)?.GetComponent<CharacterManager>();
        stats = Owner.FindChild("Stats");
        stats?.SetActive(false);
        unitIndex = ReadIndex();
        spriteImage = Owner.GetComponent<Image>();
    }

    protected override void OnFrame()
    {
        if (hovered)
        {
            HighlightKind();
        }

        if (spriteImage is null || Troop is not { } troop || manager is null)
        {
            return;
        }

        var refused = BattleLedger.Of(Scene).gold < troop.troopCosts || (unitIndex != 0 && manager.AllZonesHeld);
        spriteImage.Color = refused ? Unusable : Colour.White;
    }

    /// <summary>
    /// Marks the player's living units of this button's kind, found again each frame the pointer stays so the ones
    /// deployed meanwhile are marked too and the fallen drop out. It only looks; the battle is left as it is.
    /// </summary>
    private void HighlightKind()
    {
        render ??= Scene.GetSystem<RenderRegistry>();
        units ??= Character.RegistryOf(Scene);
        var marked = render.Highlighted;
        marked.Clear();
        if (Troop?.deployableTroops is not { } template)
        {
            return;
        }

        var kind = template.Root.Name;
        var all = units.Units;
        for (var i = 0; i < all.Count; i++)
        {
            var unit = all[i];
            if (!unit.isEnemy && !unit.isDead && unit.IsActiveAndEnabled && string.Equals(unit.Owner.Name, kind, StringComparison.Ordinal))
            {
                marked.Add(unit.Owner);
            }
        }
    }

    private Troop? Troop
    {
        get
        {
            var troops = characterManager?.troops;
            return troops is not null && unitIndex >= 0 && unitIndex < troops.Count ? troops[unitIndex] : null;
        }
    }

    private int ReadIndex() =>
        int.TryParse(Owner.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? index : -1;

    private string Translate(string key)
    {
        var text = Scene.Services.TryGet<ITranslations>()?.Get(key) ?? string.Empty;
        return text.Length > 0 ? text : key == NoFreeZoneKey ? "No free zone" : "Not enough gold";
    }

    private void ShowStats(bool show) => stats?.SetActive(show);

    private void Bounce()
    {
        var tweens = Scene.Tweens();
        tweens.Sequence()
            .Append(tweens.Scale(Owner, 1.1f, 0.1f))
            .Append(tweens.Scale(Owner, 1f, 0.1f));
    }
}
