/*
 * Checks where the advert card and its close button lie at several window sizes, and how
 * AdvertPanel.HandlePointer treats presses while an advert is up. The return value tells whether
 * the advert took the pointer, which is separate from whether the press closed anything. Time
 * passes only through HouseAdvertising.Update, so the tests decide when closing becomes allowed.
 */
using System.Numerics;
using Warbanner.Desktop.Interface;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Tests.Desktop;

public class AdvertPanelTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private static HouseAdvertising Adverts()
    {
        // Both consent and availability are switched on, and Initialise runs before any test asks
        // for an advert.
        var advertising = new HouseAdvertising(new Settings { AdConsent = true, AdsAvailable = true });
        advertising.Initialise();
        return advertising;
    }

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 768f)]
    [InlineData(2560f, 1080f)]
    public void The_card_is_centred_and_its_close_button_sits_inside_its_top_right(float width, float height)
    {
        var (card, close) = AdvertPanel.Layout(new Vector2(width, height));

        Assert.Equal(width * 0.5f, card.Center.X, 2);
        Assert.Equal(height * 0.5f, card.Center.Y, 2);
        Assert.True(card.X >= 0f && card.XMax <= width && card.Y >= 0f && card.YMax <= height);
        // Y grows downwards here, so the button is in the upper half when its YMax is less than
        // the card's centre.
        Assert.True(close.X > card.Center.X && close.XMax <= card.XMax && close.Y >= card.Y && close.YMax < card.Center.Y);
        Assert.Equal(close.Width, close.Height, 3);
    }

    [Fact]
    public void While_an_interstitial_shows_every_press_is_its_own_and_the_close_button_works_once_allowed()
    {
        var advertising = Adverts();
        var closeButton = AdvertPanel.Layout(Screen).Close.Center;
        // With no advert up, the same press on the same spot is not taken and stays with the game.
        Assert.False(AdvertPanel.HandlePointer(advertising, Screen, closeButton, true));

        advertising.ShowInterstitial();
        Assert.True(advertising.Screen.IsShowing);
        Assert.False(advertising.Screen.CanClose);

        // Too early: the press is taken but the advert stays.
        Assert.True(AdvertPanel.HandlePointer(advertising, Screen, closeButton, true));
        Assert.True(advertising.Screen.IsShowing);

        // The extra 0.1 s carries the clock clearly past the delay, so the check does not hang on
        // an exact comparison.
        advertising.Update(HouseAdvertising.InterstitialCloseDelay + 0.1f);
        Assert.True(advertising.Screen.CanClose);

        // A press beside the button, or the pointer merely over it, is kept from the game and closes nothing.
        Assert.True(AdvertPanel.HandlePointer(advertising, Screen, new Vector2(10f, 10f), true));
        Assert.True(AdvertPanel.HandlePointer(advertising, Screen, closeButton, false));
        Assert.True(advertising.Screen.IsShowing);

        Assert.True(AdvertPanel.HandlePointer(advertising, Screen, closeButton, true));
        Assert.False(advertising.Screen.IsShowing);
        Assert.False(AdvertPanel.HandlePointer(advertising, Screen, closeButton, true));
    }

    [Fact]
    public void Closing_a_rewarded_break_early_reports_it_unwatched()
    {
        var advertising = Adverts();
        // Starting from null tells "not reported" from "reported false": Assert.False on a
        // nullable bool also fails for null.
        bool? watched = null;
        advertising.ShowRewardedVideo(result => watched = result);

        // No time has passed since the break was shown, yet this press closes it; the interstitial
        // above has to wait first.
        Assert.True(AdvertPanel.HandlePointer(advertising, Screen, AdvertPanel.Layout(Screen).Close.Center, true));
        advertising.Update(0.016f);

        Assert.False(watched);
        Assert.False(advertising.Screen.IsShowing);
        // With no advertising at all, the pointer is likewise left to the game.
        Assert.False(AdvertPanel.HandlePointer(null, Screen, Vector2.Zero, true));
    }
}
