using System.Numerics;
using Warbanner.Engine.Audio;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

[Collection(MeasuredAlone.Name)]
public sealed class CharacterAllocationTests
{
    [Fact]
    public void Marching_and_fighting_units_allocate_nothing_per_frame()
    {
        var world = new BattleWorld();
        world.Castle("Player Castle", new Vector3(-55, 0, 0), lives: 1e9f);
        world.Castle("Enemy Castle", new Vector3(55, 0, 0), lives: 1e9f);
        for (var i = 0; i < 60; i++)
        {
            var z = -25f + (i % 30) * 1.7f;
            world.Unit("units/player/swordsman", new Vector3(-20 - (i / 30) * 2, 0, z), u => u.lives = 1e9f);
            world.Unit("units/green/spearman", new Vector3(20 + (i / 30) * 2, 0, z), u => u.currentState = battleState.ATTACK);
        }

        // March into contact, then keep fighting without anyone dying.
        world.Seconds(8);
        foreach (var unit in Character.RegistryOf(world.Scene).Units)
        {
            unit.lives = 1e9f;
            unit.startLives = 1e9f;
        }

        world.Seconds(5); // paths and pools have grown to what the fight needs
        // The test recorder keeps a list of every play; a battle's sounds themselves cost nothing.
        world.Scene.GetSystem<AudioSystem>().Recorder!.RecordLimit = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(120);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;

        Assert.True(perFrame < 64, $"{perFrame:0} bytes allocated per frame");
    }
}
