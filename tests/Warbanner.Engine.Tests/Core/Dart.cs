using Warbanner.Engine;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Core;

/// <summary>A short-lived thrown thing that a world may give out again: it counts its frames and the contacts it meets.</summary>
[Recyclable]
public class Dart : Behaviour
{
    public Action<string>? note;
    public string label = "dart";
    public int hits;

    /// <summary>Who threw it, set when it is thrown (the template has none).</summary>
    public SceneObject? thrower;

    private int frames;

    public int Frames => frames;

    protected internal override void OnAwake() => note?.Invoke($"{label}.awake");

    protected internal override void OnEnabled() => note?.Invoke($"{label}.enabled");

    protected internal override void OnStart() => note?.Invoke($"{label}.start");

    protected internal override void OnFrame() => frames++;

    protected internal override void OnTriggerEnter(Collider other) => hits++;

    protected internal override void OnDestroyed() => note?.Invoke($"{label}.destroyed");
}
