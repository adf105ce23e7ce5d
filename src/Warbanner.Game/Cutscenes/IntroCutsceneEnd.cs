using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Cutscenes;

/// <summary>The intro's close (at the end of its script, or at once from Skip): the intro counts as watched and the map opens.</summary>
public sealed class IntroCutsceneEnd : Behaviour
{
    private int currIndex;
    private bool ended;

    /// <summary>The mission number of the scene this sits in (0 for the intro).</summary>
    public int CurrentIndex => currIndex;

    protected override void OnStart() => MissionNames.TryReadIndex(Scene.Name, out currIndex);

    public void EndCutscene()
    {
        // Skip pressed in the script's last moment must not save and load twice.
        if (ended)
            return;
        ended = true;
        if (Scene.Services.TryGet<IPreferenceStore>() is { } store)
        {
            store.SetInt(ProgressKeys.Victory(currIndex), 1);
            store.Flush();
        }

        Scene.Tweens().KillAll();
        Scene.GetSystem<ConversationSystem>().Stop();
        Scene.LoadScene(MissionNames.CampaignMap);
    }
}
