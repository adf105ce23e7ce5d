using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Gatherers;

/// <summary>
/// A field for gatherers: the battle controller (its purses start empty), an inert enemy commander, a camera, a
/// player castle that keeps the battle going, and whatever gold stores (castles bearing a store's tag) and gold
/// resources a test places; gatherers come from the shipped templates.
/// </summary>
internal sealed class GatherField
{
    /// <summary>The tags of the places each side's gatherers unload at (a castle's gold store).</summary>
    public const string PlayerStore = "Player Castle";
    public const string EnemyStore = "Enemy Castle";

    public static readonly Vector3 CameraPosition = new(0, 30, -40);

    public GatherField()
    {
        World = new BattleWorld();
        Manager = Scene.Create("Battle Manager").AddComponent(new Manager());
        Commander = Scene.Create("Enemy Spawn Manager").AddComponent(new EnemySpawnManager());
        var camera = Scene.Create("Main Camera");
        camera.Tag = Character.MainCameraTag;
        camera.Transform.Position = CameraPosition;

        // The player's castle keeps the battle undecided; gatherers unload only at the stores a test places.
        World.Castle(Game.Battle.Manager.PlayerCastleTag, new Vector3(-58, 0, 28), lives: 1e9f);
    }

    public BattleWorld World { get; }

    public Scene Scene => World.Scene;

    public Manager Manager { get; }

    /// <summary>The world\'s purses and kill counter.</summary>
    public BattleLedger Ledger => BattleLedger.Of(Scene);

    public EnemySpawnManager Commander { get; }

    public RecordingAudioOutput Recorder => Scene.GetSystem<AudioSystem>().Recorder!;

    public SceneObject Resource(Vector3 position)
    {
        var mine = Scene.Create("Gold Resource");
        mine.Tag = Gatherer.GoldResourceTag;
        mine.Transform.Position = position;
        return mine;
    }

    public Gatherer Player(Vector3 position, Action<Gatherer>? setup = null) => Unit("units/player/gatherer", position, setup);

    public Gatherer Enemy(Vector3 position, Action<Gatherer>? setup = null) => Unit("units/green/gatherer", position, setup);

    public Gatherer Unit(string template, Vector3 position, Action<Gatherer>? setup = null) =>
        (Gatherer)World.Unit(template, position, unit => setup?.Invoke((Gatherer)unit));

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public int Until(string step, Func<bool> condition, double seconds) => World.Driver.Until(step, condition, seconds);
}
