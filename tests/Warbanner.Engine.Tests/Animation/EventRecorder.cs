/*
 * Gives clip events something to call and keeps a log of the calls. Each callable method hands
 * Note a text, with any argument after a colon, and Note adds it with the game time and state time
 * before raising OnCall, so a callback already finds its own entry in Calls.
 */
using Warbanner.Engine.Animation;

namespace Warbanner.Engine.Tests.Animation;

/// <summary>A behaviour whose public methods the test clips call; it notes what was called, when and where.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<(string Call, double GameTime, float StateTime)> Calls = new();

    public Action<EventRecorder>? OnCall;

    public void SoundAndEffects() => Note(nameof(SoundAndEffects));

    public void LaunchRock() => Note(nameof(LaunchRock));

    public void WindUp() => Note(nameof(WindUp));

    public void A() => Note("A");

    public void B() => Note("B");

    public void C() => Note("C");

    public void Say(string word) => Note("Say:" + word);

    public void Count(int n) => Note("Count:" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public void Scale(float f) => Note("Scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public string[] Names() => Calls.Select(c => c.Call).ToArray();

    private void Note(string call)
    {
        // The object must carry an Animator too.
        var animator = Owner.GetComponent<Animator>()!;
        Calls.Add((call, Time.Now, animator.StateTime));
        OnCall?.Invoke(this);
    }
}
