using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>Where a pose group turns (model space) and which group carries it.</summary>
public readonly record struct GroupDefinition(Vector3 Pivot, ModelGroup Parent);
