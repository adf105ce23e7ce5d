using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Campaign;

/// <summary>
/// How the map moves: regions tinted by owner, flown off screen (red up, green right, the player's down) when
/// a panel opens and back to where they started when it closes; the side panel, shop and beta message slide.
/// </summary>
public sealed partial class MapManager
{
    /// <summary>Side panel's anchored Y in view and out of view.</summary>
    public const float SidePanelShownY = -200f;
    public const float SidePanelHiddenY = 300f;

    /// <summary>Where the flown-out regions and the background go on the map's plane (beyond the window).</summary>
    public const float RedOutY = 10f;
    public const float GreenOutX = 10f;
    public const float PlayerOutY = -5f;
    public const float BackgroundOutY = 20f;

    /// <summary>Where the barracks waits above the window.</summary>
    public const float ShopHiddenY = 1400f;

    public const string ShopSlideTweenId = "shopSlide";

    public void TintCountries()
    {
        foreach (var country in countryList)
        {
            if (country.GetComponent<RegionHandler>() is not { } handler)
                continue;
            handler.ColorRegion(handler.region.countryName switch
            {
                Region.theCountries.GREEN => Tint(greenEnemyColor, ModelTeam.Green),
                Region.theCountries.RED => Tint(redEnemyColor, ModelTeam.Red),
                _ => Tint(playerColor, ModelTeam.Player),
            });
        }
    }

    /// <summary>An owner's tint: the map's own, or in the colour-blind palette that side's colour at the same opacity.</summary>
    private Colour Tint(Colour standard, ModelTeam team)
    {
        if (Scene.Services.TryGet<Settings>()?.Palette != SidePalette.ColourBlind)
        {
            return standard;
        }

        var rgb = TeamPalette.TeamColour(team, SidePalette.ColourBlind);
        return Colour.FromBytes(rgb.R, rgb.G, rgb.B).WithAlpha(standard.a);
    }

    public void TweenRegionsOut(bool fromBarracks)
    {
        barrackButton?.SetActive(false);
        backButton?.SetActive(false);
        var tweens = Scene.Tweens();
        for (var i = 0; i < countryList.Count; i++)
        {
            var country = countryList[i];
            var start = countryPos[i];
            var owner = country.GetComponent<RegionHandler>()?.region.countryName ?? Region.theCountries.PLAYER;
            var target = owner switch
            {
                Region.theCountries.RED => new Vector3(start.X, RedOutY, 0f),
                Region.theCountries.GREEN => new Vector3(GreenOutX, start.Y, 0f),
                _ => new Vector3(start.X, PlayerOutY, 0f),
            };
            tweens.Move(country, target, 0.4f).SetEase(Ease.InCirc);
        }

        if (mapBackground is not null)
            tweens.MoveY(mapBackground, BackgroundOutY, 0.4f).SetEase(Ease.InCirc);
        if (!fromBarracks)
            SlideY(sidePanel, SidePanelShownY, 0.4f, Ease.OutCirc);
    }

    public void TweenRegionsBackIn()
    {
        barrackButton?.SetActive(true);
        backButton?.SetActive(true);
        SlideY(sidePanel, SidePanelHiddenY, 0.3f, Ease.OutCirc);
        var tweens = Scene.Tweens();
        if (mapBackground is not null)
            tweens.Move(mapBackground, mapBackgroundStartPos, 0.3f).SetEase(Ease.OutCirc);
        for (var i = 0; i < countryList.Count; i++)
            tweens.Move(countryList[i], countryPos[i], 0.4f).SetEase(Ease.OutCirc);
    }

    /// <summary>Opens the barracks over the map; without a shop panel in the scene the log says so and the map stays.</summary>
    public void ShowShop()
    {
        if (unitShop is not { } shop)
        {
            Log.Warning("the map has no shop panel");
            return;
        }

        TweenRegionsOut(true);
        PlayOnce(barracksButtonSound);
        Scene.Tweens().Kill(ShopSlideTweenId);
        shop.Owner.SetActive(true);
        Slide(shop, Vector2.Zero, transitionTime).SetId(ShopSlideTweenId);
    }

    public void BackFromShop()
    {
        TweenRegionsBackIn();
        PlayOnce(backFromBarracksSound);
        if (unitShop is not { } shop)
            return;
        Scene.Tweens().Kill(ShopSlideTweenId);
        Slide(shop, new Vector2(0f, ShopHiddenY), transitionTime).SetId(ShopSlideTweenId).OnComplete(() => HideShop(shop));
    }

    /// <summary>
    /// The barracks rests switched off while out of view: its pages then cost nothing to lay out or draw, and none
    /// of the pages waiting around it can ever stand on the map.
    /// </summary>
    private static void HideShop(UIRect shop) => shop.Owner.SetActive(false);

    public void BackFromBetaMessage()
    {
        TweenRegionsBackIn();
        PlayOnce(backFromBarracksSound);
        SlideX(betaMessage, -2200f, 0.5f, Ease.InCirc);
    }

    private Tween Slide(UIRect rect, Vector2 to, float seconds) =>
        Scene.Tweens().To(rect.Owner, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, seconds);

    private void SlideY(UIRect? rect, float y, float seconds, Ease ease)
    {
        if (rect is not null)
            Scene.Tweens().To(rect.Owner, () => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), y, seconds).SetEase(ease);
    }

    private void SlideX(UIRect? rect, float x, float seconds, Ease ease)
    {
        if (rect is not null)
            Scene.Tweens().To(rect.Owner, () => rect.anchoredPosition.X, v => rect.anchoredPosition = new Vector2(v, rect.anchoredPosition.Y), x, seconds).SetEase(ease);
    }
}
