/*
 * Reflects once over a behaviour type for the hooks it overrides and caches the answer per type,
 * so later lookups through Of skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Warbanner.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so the world only runs the ones that do work.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    private BehaviourHooks(bool hasFrame, bool hasPhysicsStep)
    {
        HasFrame = hasFrame;
        HasPhysicsStep = hasPhysicsStep;
    }

    public bool HasFrame { get; }

    public bool HasPhysicsStep { get; }

    public static BehaviourHooks Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks(
        Overrides(t, "OnFrame"),
        Overrides(t, "OnPhysicsStep")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition sits in the class that first declared the hook, so the two
        // declaring types differ, even when a parent class holds the override; an untouched hook
        // is its own base definition and gives false.
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
