using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Cutscenes;

/// <summary>The campaign's closing scene: when its script is done (or Skip is pressed) it fades out to the main menu, or to the map while no menu ships.</summary>
public sealed class EndingController : Behaviour
{
    [ContentDoc("Full-window cover: lifted at the start, lowered before leaving.")]
    public Image? fadePanel;

    private bool leaving;

    /// <summary>Where the ending leaves to: the main menu when the game ships one, else the campaign map.</summary>
    public string Destination => Scene.Catalog.Contains(MissionNames.MainMenu) ? MissionNames.MainMenu : MissionNames.CampaignMap;

    protected override void OnStart()
    {
        if (fadePanel is { } cover)
        {
            cover.color = cover.color.WithAlpha(1f);
            Fade(cover, 0f, 2f);
        }
    }

    public void EndScene()
    {
        if (leaving)
            return;
        leaving = true;
        Scene.GetSystem<ConversationSystem>().Stop();
        Scene.Tweens().KillAll();
        var destination = Destination;
        if (fadePanel is { } cover)
            Fade(cover, 1f, 1.5f).OnComplete(() => Scene.LoadScene(destination));
        else
            Scene.LoadScene(destination);
    }

    private Tween Fade(Image cover, float alpha, float seconds) =>
        Scene.Tweens().To(cover.Owner, () => cover.color.a, a => cover.color = cover.color.WithAlpha(a), alpha, seconds);
}
