using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>The shot every ranged kind fires from its attack animation, and the small checks around it.</summary>
public static class RangedShot
{
    /// <summary>
    /// Creates the projectile at the spawn point and throws it at the shooter's <c>actualCurrentTarget</c>, leading
    /// a unit by its walking velocity and aiming <paramref name="unitAimOffset"/> off its feet; a building stands
    /// still and is aimed at the middle of its body. With no target the new projectile is removed again and null
    /// is returned.
    /// </summary>
    public static Projectile? Fire(Character shooter, Template? prefab, SceneObject? spawner, Vector3 unitAimOffset, float projectileSpeed)
    {
        if (prefab is null)
        {
            return null;
        }

        var scene = shooter.Scene;
        var spawn = SceneObject.Exists(spawner) ? spawner.Transform : shooter.Transform;
        var obj = scene.InstantiateRecycled(prefab, spawn.Position, spawn.Rotation);
        var projectile = obj.GetComponent<Projectile>();
        if (projectile is null)
        {
            scene.Destroy(obj);
            return null;
        }

        projectile.Shooter = shooter.Owner;

        var target = shooter.actualCurrentTarget;
        if (!SceneObject.Exists(target))
        {
            scene.Destroy(obj);
            return null;
        }

        var aim = target.Transform.Position;
        var targetVelocity = Vector3.Zero;
        if (target.GetComponent<Character>() is { } unit)
        {
            aim += unitAimOffset;
            targetVelocity = unit.agent?.Velocity ?? Vector3.Zero;
        }
        else if (target.GetComponent<Collider>() is { } body)
        {
            // A castle's place is its gate, where attackers gather, with the walls rising behind it: a shot at
            // that spot would land in front of the gate, so buildings are aimed at the middle of their body.
            aim = body.WorldCenter;
        }

        var from = shooter.Transform.Position;
        var hitPoint = Interception.GetHitPoint(aim, targetVelocity, from, projectileSpeed, out var time);
        var gravity = scene.GetSystem<PhysicsSystem>().Gravity.Y;
        projectile.Launch(Interception.LaunchVelocity(from, hitPoint, obj.Transform.Position.Y, projectileSpeed, time, gravity));
        return projectile;
    }

    /// <summary>The shooter's attack sound, a little higher or lower each time.</summary>
    public static void PlayAttackSound(Character shooter)
    {
        var data = shooter.unitData;
        var source = shooter.source;
        if (data is null || source is null)
        {
            return;
        }

        source.pitch = shooter.Random.Range(data.attackAudioPitch - 0.05f, data.attackAudioPitch + 0.05f);
        if (data.attackAudio is not null)
        {
            source.PlayOneShot(data.attackAudio, data.attackAudioMultiplier);
        }
    }

    /// <summary>True when the shooter aims at a castle or mini castle that stands farther away than the given reach.</summary>
    public static bool IsBuildingBeyond(Character shooter, float reach)
    {
        var target = shooter.actualCurrentTarget;
        if (!SceneObject.Exists(target))
        {
            return false;
        }

        if (target.GetComponent<Castle>() is null && target.GetComponent<MiniCastle>() is null)
        {
            return false;
        }

        return Vector3.Distance(shooter.Transform.Position, target.Transform.Position) > reach;
    }
}
