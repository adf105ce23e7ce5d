using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Game.Battle;

/// <summary>What the controller asks of the units themselves.</summary>
public sealed partial class Manager
{
    /// <summary>Every unit on the field picks its target again (a newcomer may be nearer).</summary>
    public void MakeEveryUnitRechooseItsTarget() => Character.RetargetAll(Scene);

    /// <summary>Written before the unit's creation step, which applies the level to its stats.</summary>
    private static void SetLevel(SceneObject unit, int level)
    {
        if (unit.GetComponent<Character>() is { } character)
        {
            character.level = level;
        }
    }

    private static void AssignZone(SceneObject unit, SceneObject? zone, int index)
    {
        if (unit.GetComponent<Character>() is { } character)
        {
            character.deployZone = zone;
            character.deployIndex = index;
        }
    }

    /// <summary>The outcome finishes off the losing side: their lives drop far below zero and they die.</summary>
    private void LowerLivesOfTagged(string tag, float amount)
    {
        var tagged = Scene.FindAllWithTag(tag);
        for (var i = 0; i < tagged.Count; i++)
        {
            if (tagged[i].GetComponent<Character>() is { } unit)
            {
                unit.lives -= amount;
            }
        }
    }

    private static void SendToAttack(SceneObject unit)
    {
        if (unit.GetComponent<Character>() is not { } character)
        {
            return;
        }

        character.isStationary = false;
        character.currentState = battleState.ATTACK;
        character.FindCurrentTarget();
    }
}
