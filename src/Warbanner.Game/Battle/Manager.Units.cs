using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>What the controller asks of the units themselves.</summary>
public sealed partial class Manager
{
    private static void TemplateStats(Template? template, out float damage, out float lives)
    {
        damage = 0f;
        lives = 0f;
    }

    private static void SetLevel(SceneObject unit, int level)
    {
    }

    private static void AssignZone(SceneObject unit, SceneObject? zone, int index)
    {
    }

    /// <summary>Every unit on the field picks its target again (a newcomer may be nearer).</summary>
    public void MakeEveryUnitRechooseItsTarget()
    {
    }

    private void LowerLivesOfTagged(string tag, float amount)
    {
    }

    private static void SendToAttack(SceneObject unit)
    {
    }
}
