/*
 * Maps each ModelGroup to its name in model files, its parent and its pivot. TryParse and NameOf
 * translate between names and groups, while Defaults joins parents and pivots into the array that
 * a model without a base starts from. A change to the enum must be carried through the name table
 * and checked against both switches.
 */
using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>Names, default pivots and default parents of the pose groups (a standing figure 1.8 tall).</summary>
public static class ModelGroups
{
    /// <summary>
    /// Holds only while Weapon is the last enum member: 13 + 1 gives 14.
    /// </summary>
    public const int Count = (int)ModelGroup.Weapon + 1;

    /// <summary>
    /// Entry i names the group numbered i, so the order must match the enum.
    /// </summary>
    private static readonly string[] Names =
    [
        "root", "mount", "mountFrontLeftLeg", "mountFrontRightLeg", "mountBackLeftLeg", "mountBackRightLeg",
        "leftLeg", "rightLeg", "body", "head", "leftArm", "rightArm", "shield", "weapon",
    ];

    public static string NameOf(ModelGroup group) => Names[(int)group];

    public static bool TryParse(string name, out ModelGroup group)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                group = (ModelGroup)i;
                return true;
            }
        }

        // Root is only a filler here, so callers must check the result.
        group = ModelGroup.Root;
        return false;
    }

    public static string AllNames => string.Join(", ", Names);

    /// <summary>
    /// Root falls to the last arm and is its own parent, so a walk upwards must stop there. Shield
    /// leads to LeftArm, Body, then Root.
    /// </summary>
    public static ModelGroup DefaultParent(ModelGroup group) => group switch
    {
        ModelGroup.MountFrontLeftLeg or ModelGroup.MountFrontRightLeg or ModelGroup.MountBackLeftLeg
            or ModelGroup.MountBackRightLeg => ModelGroup.Mount,
        ModelGroup.Head or ModelGroup.LeftArm or ModelGroup.RightArm => ModelGroup.Body,
        ModelGroup.Shield => ModelGroup.LeftArm,
        ModelGroup.Weapon => ModelGroup.RightArm,
        _ => ModelGroup.Root,
    };

    public static Vector3 DefaultPivot(ModelGroup group) => group switch
    {
        ModelGroup.Mount => new Vector3(0f, 1.1f, 0f),
        ModelGroup.MountFrontLeftLeg => new Vector3(0.25f, 1.0f, 0.8f),
        ModelGroup.MountFrontRightLeg => new Vector3(-0.25f, 1.0f, 0.8f),
        ModelGroup.MountBackLeftLeg => new Vector3(0.25f, 1.0f, -0.8f),
        ModelGroup.MountBackRightLeg => new Vector3(-0.25f, 1.0f, -0.8f),
        ModelGroup.LeftLeg => new Vector3(0.12f, 0.85f, 0f),
        ModelGroup.RightLeg => new Vector3(-0.12f, 0.85f, 0f),
        ModelGroup.Body => new Vector3(0f, 0.85f, 0f),
        ModelGroup.Head => new Vector3(0f, 1.42f, 0f),
        ModelGroup.LeftArm => new Vector3(0.3f, 1.38f, 0f),
        ModelGroup.RightArm => new Vector3(-0.3f, 1.38f, 0f),
        ModelGroup.Shield => new Vector3(0.34f, 0.9f, 0.1f),
        ModelGroup.Weapon => new Vector3(-0.34f, 0.88f, 0.08f),
        _ => Vector3.Zero,
    };

    /// <summary>The pivots and parents a model gets when its file names none.</summary>
    public static GroupDefinition[] Defaults()
    {
        // Built anew on each call, because the parser overwrites entries.
        var groups = new GroupDefinition[Count];
        for (var i = 0; i < Count; i++)
        {
            groups[i] = new GroupDefinition(DefaultPivot((ModelGroup)i), DefaultParent((ModelGroup)i));
        }

        return groups;
    }
}
