namespace Warbanner.Engine.Rendering;

/// <summary>
/// Groups of parts that a pose moves together. Parents come before their children in this
/// order, so one pass in order composes the whole figure. A model faces +Z; its left hand is on +X.
/// </summary>
public enum ModelGroup
{
    Root,
    Mount,
    MountFrontLeftLeg,
    MountFrontRightLeg,
    MountBackLeftLeg,
    MountBackRightLeg,
    LeftLeg,
    RightLeg,
    Body,
    Head,
    LeftArm,
    RightArm,
    Shield,
    Weapon,
}
