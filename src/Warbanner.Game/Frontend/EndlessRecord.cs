using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Frontend;

/// <summary>
/// The endless battle's score: when the castles fall, the seconds survived are compared with the best kept in
/// the progress ("endlessBest", whole seconds) and kept if longer; the defeat panel shows both.
/// </summary>
public sealed class EndlessRecord : Behaviour
{
    public const string BestKey = "endlessBest";

    [ContentDoc("Shows this battle's time and the best, once the battle is lost.")]
    public Label? resultLabel;

    private Manager? manager;
    private bool recorded;

    /// <summary>True when the time of this battle beat the earlier best.</summary>
    public bool NewBest { get; private set; }

    protected override void OnStart() => manager = Manager.Of(Scene);

    protected override void OnFrame()
    {
        if (recorded || manager is not { gameOver: true } battle || Scene.Services.TryGet<IPreferenceStore>() is not { } store)
        {
            return;
        }

        recorded = true;
        var survived = (int)MathF.Floor(battle.time);
        var best = store.GetInt(BestKey, 0);
        NewBest = survived > best;
        if (NewBest)
        {
            best = survived;
            store.SetInt(BestKey, best);
            store.Flush();
        }

        if (resultLabel is not null)
        {
            var texts = Scene.Services.TryGet<ITranslations>();
            var heading = texts?.Get(NewBest ? "Endless/NewBest" : "Endless/Survived") is { Length: > 0 } h ? h : NewBest ? "New best!" : "Survived";
            var bestWord = texts?.Get("Endless/Best") is { Length: > 0 } b ? b : "Best";
            resultLabel.Text = NewBest ? heading + " " + Clock(survived) : heading + " " + Clock(survived) + "   " + bestWord + " " + Clock(best);
        }
    }

    /// <summary>Minutes and seconds, such as 4:07.</summary>
    public static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
