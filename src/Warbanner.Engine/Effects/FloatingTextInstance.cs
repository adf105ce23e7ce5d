using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>A floating text on screen right now, for the renderer: where, how big and how faded.</summary>
public struct FloatingTextInstance
{
    public string Text;
    public Vector3 Position;
    public float Age;
    public float Lifetime;
    public float RiseSpeed;
    public float Fade;
    public float Size;
    public Vector4 BaseColor;
    internal long BornInFrame;

    /// <summary>1 until the fade begins, then down to 0 at the end of its life.</summary>
    public readonly float Alpha => Fade > 0f ? MathUtil.Clamp01((Lifetime - Age) / Fade) : (Age < Lifetime ? 1f : 0f);

    public readonly Vector4 Color => BaseColor with { W = BaseColor.W * Alpha };
}
