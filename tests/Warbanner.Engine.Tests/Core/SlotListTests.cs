namespace Warbanner.Engine.Tests.Core;

public class SlotListTests
{
    private sealed class Member(string name)
    {
        public int Slot = -1;

        public string Name { get; } = name;

        public override string ToString() => Name;
    }

    private static string Walk(SlotList<Member> list, Action<int>? during = null)
    {
        var seen = new List<string>();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i] is { } member)
            {
                seen.Add(member.Name);
                during?.Invoke(i);
            }
        }

        return string.Join(" ", seen);
    }

    /// <summary>
    /// The walking rule: leavers during a walk are not met afterwards and nobody is met twice or skipped; joiners wait
    /// for the next walk; an ordered list keeps the order of arrival through removals and tidying, an unordered one
    /// hands a leaver's slot to the last member.
    /// </summary>
    [Theory]
    [InlineData(true, "a b c d e", "a b d e", "a b d e f", "b d e f a")]
    [InlineData(false, "a b c d e", "a b e d", "a b e d f", "f b e d a")]
    public void Members_leave_and_join_during_a_walk_by_the_one_rule(bool keepOrder, string first, string afterLeave, string afterJoin, string firstBack)
    {
        var list = new SlotList<Member>(static m => ref m.Slot, keepOrder);
        var members = "a b c d e".Split(' ').Select(n => new Member(n)).ToList();
        members.ForEach(list.Add);
        Assert.Equal(first, Walk(list));

        if (keepOrder)
        {
            // "c" leaves while "b" is walked, "f" joins: the walk goes on over "d" and "e" and does not meet "f".
            var late = new Member("f");
            var walked = Walk(list, i =>
            {
                if (i == 1)
                {
                    list.Remove(members[2]);
                    list.Add(late);
                }
            });
            Assert.Equal(afterLeave, walked);
            Assert.Equal(-1, members[2].Slot);
        }
        else
        {
            list.Remove(members[2]);
            Assert.Equal(afterLeave, Walk(list));
            list.Add(new Member("f"));
        }

        Assert.Equal(afterJoin, Walk(list));
        list.Remove(members[0]);
        list.Add(members[0]);
        list.Tidy();
        var packed = list.Packed();
        Assert.Equal(firstBack, string.Join(" ", packed.Select(m => m.Name)));
        for (var i = 0; i < packed.Count; i++)
        {
            Assert.Same(packed[i], list[packed[i].Slot]);
        }

        Assert.Equal(packed.Count, list.LiveCount);
    }
}
