using Warbanner.Engine.Services;


namespace Warbanner.Engine.Tests.Services;

/// <summary>
/// A battle controller in miniature: at its start it shows a translated text, reports the mission
/// start and records the victory with a flush; every frame it adds a gem without flushing.
/// </summary>
public sealed class ProgressRecorder : Behaviour
{
    public int mission = 1;

    public string shownText = "";

    protected internal override void OnStart()
    {
        var preferences = Scene.Services.Get<IPreferenceStore>();
        shownText = Scene.Services.Get<ITranslations>().Get("Shop/Unlocked");
        Scene.Services.Get<IAnalyticsCustomEvents>().Record("mission_start", new Dictionary<string, object> { ["userLevel"] = mission });
        Scene.Services.Get<IAnalyticsEventLog>().LogEvent(IAnalyticsEventLog.LevelStart, (IAnalyticsEventLog.ParamLevelName, mission + " Green"));
        preferences.SetInt("Victory_" + mission, 1);
        preferences.Flush();
    }

    protected internal override void OnFrame()
    {
        var preferences = Scene.Services.Get<IPreferenceStore>();
        preferences.SetInt("gems", preferences.GetInt("gems") + 1);
    }
}
