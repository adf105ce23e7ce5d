/*
 * Declares data shapes that together cover an enum, a content asset, a class, a struct and a
 * behaviour with scalars, engine references, lists and method references; nothing here computes,
 * so a field that nobody sets keeps its initial value.
 */
using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Engine.Tests.Content;

public enum Side
{
    Player,
    Enemy,
}

public sealed class Banner : IContentAsset
{
    public string motto = string.Empty;
    public int height;
}

public sealed class Tint
{
    public float r;
    public float g;
    public float b;
    public float a;
}

/// <summary>
/// Holds the same four floats as Tint, but as a struct it is copied on assignment.
/// </summary>
public struct Colour
{
    public float r;
    public float g;
    public float b;
    public float a;
}

public sealed class Reward
{
    public int gems;
    public string reason = string.Empty;
}

public sealed class Soldier : Behaviour
{
    public float lives = 10;
    public int level;
    public bool isRanged;
    public string attackTag = "Enemy";
    public Side side;
    public Vector3 aimOffset;
    public Colour colour;
    public Vector4 glow;
    public Template? arrowPrefab;
    public SceneObject? arrowSpawner;
    public Soldier? leader;
    public Banner? banner;
    public List<SceneObject> waypoints = new();
    public List<Reward> rewards = new();
    public List<MethodRef> onDeath = new();

    public void Cheer()
    {
    }
}

[RequiresChild("Health")]
[RequiresComponent(typeof(Soldier))]
public sealed class HealthBarOwner : Behaviour
{
}
