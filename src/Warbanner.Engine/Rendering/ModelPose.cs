using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// A pose of a model: a turn of each group about its pivot, plus a lift of the whole figure.
/// Reused from frame to frame; <see cref="Reset"/> returns it to the standing rest pose.
/// </summary>
public sealed class ModelPose
{
    public Quaternion[] Rotations { get; } = new Quaternion[ModelGroups.Count];

    /// <summary>Moves the whole model (a bob while walking, a sink when fallen).</summary>
    public Vector3 RootOffset { get; set; }

    public ModelPose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        RootOffset = Vector3.Zero;
    }

    public void Set(ModelGroup group, Quaternion rotation) => Rotations[(int)group] = rotation;

    /// <summary>Turns a group about its pivot by Euler degrees (X pitches forward for negative values).</summary>
    public void Set(ModelGroup group, float xDegrees, float yDegrees = 0f, float zDegrees = 0f) =>
        Rotations[(int)group] = MathUtil.Euler(xDegrees, yDegrees, zDegrees);

    /// <summary>
    /// Model-space matrix of each group (row-vector order, like <see cref="Transform.LocalToWorld"/>):
    /// turn about the pivot, then follow the parent group.
    /// </summary>
    public void ComputeGroupMatrices(IReadOnlyList<GroupDefinition> groups, Span<Matrix4x4> result)
    {
        for (var i = 0; i < ModelGroups.Count; i++)
        {
            var pivot = groups[i].Pivot;
            var rotation = Rotations[i];
            var local = rotation.IsIdentity
                ? Matrix4x4.Identity
                : Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(pivot);
            if (i == 0)
            {
                result[0] = local * Matrix4x4.CreateTranslation(RootOffset);
                continue;
            }

            result[i] = local * result[(int)groups[i].Parent];
        }
    }
}
