/*
 * Records hook calls as "label.hook" strings in a list that several probes can share, so one list
 * shows the order across objects; with a null journal nothing is recorded.
 */
using Warbanner.Engine;

namespace Warbanner.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string>? journal;
    public string label = "probe";
    /// <summary>
    /// Stays -1 until OnStart runs, which tells "never started" from "started and saw 0".
    /// </summary>
    public int valueSeenAtStart = -1;
    public int value;
    public SceneObject? buddy;
    public Probe? buddyProbe;
    public List<SceneObject> friends = new();

    protected internal override void OnAwake() => journal?.Add($"{label}.awake");

    protected internal override void OnStart()
    {
        valueSeenAtStart = value;
        journal?.Add($"{label}.start");
    }

    protected internal override void OnFrame() => journal?.Add($"{label}.frame");

    protected internal override void OnPhysicsStep() => journal?.Add($"{label}.physics");

    protected internal override void OnDestroyed() => journal?.Add($"{label}.destroyed");
}
