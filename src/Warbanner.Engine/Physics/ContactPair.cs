namespace Warbanner.Engine.Physics;

/// <summary>
/// Two colliders that touch, the one first in the engine's order as <see cref="A"/>. The slots they held
/// when the contact began tell whether both are still in the world.
/// </summary>
internal readonly record struct ContactPair(Collider A, Collider B, int SlotA, int SlotB)
{
    public ulong Key => ((ulong)(uint)SlotA << 32) | (uint)SlotB;

    public static ContactPair Of(Collider first, Collider second) =>
        first.SortKey <= second.SortKey
            ? new ContactPair(first, second, first.Slot, second.Slot)
            : new ContactPair(second, first, second.Slot, first.Slot);

    public static int Compare(ContactPair x, ContactPair y)
    {
        var byA = x.A.SortKey.CompareTo(y.A.SortKey);
        return byA != 0 ? byA : x.B.SortKey.CompareTo(y.B.SortKey);
    }
}
