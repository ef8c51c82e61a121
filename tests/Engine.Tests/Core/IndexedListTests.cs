/*
 * Checks that IndexedList keeps each item's ListIndex equal to its position, puts it back to -1 on
 * removal, and fills a gap with the last item. One test replays short add and remove scripts from
 * Sequences and compares the final order; the other tries to remove an item that a different list
 * holds.
 */
namespace Driftwell.Engine.Tests.Core;

public sealed class IndexedListTests
{
    private sealed class Item(string name) : IIndexedItem
    {
        public int ListIndex { get; set; } = -1;

        public override string ToString() => name;
    }

    /// <summary>Operations ("+a" adds a, "-a" removes it) and what remains, in list order.</summary>
    public static TheoryData<string, string> Sequences => new()
    {
        { "+a +b +c", "a b c" },
        { "+a +b +c -a", "c b" },
        { "+a +b +c -c", "a b" },
        { "+a +b +c -b -a -c", "" },
        { "+a +a +b", "a b" },
        { "+a -a -a +b", "b" },
        { "+a +b -a +a", "b a" },
        { "+a +b +c +d -b -d +e", "a c e" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void AddAndRemove_KeepEveryItemAtItsIndex(string operations, string remaining)
    {
        var items = "abcde".ToDictionary(c => c, c => new Item(c.ToString()));
        var list = new IndexedList<Item>();
        // For "+a +b +c +d -b -d +e" the list goes a b c d, then a d c as d fills b's slot, then a
        // c, then a c e.
        foreach (var op in operations.Split(' '))
        {
            var item = items[op[1]];
            if (op[0] == '+') list.Add(item);
            else list.Remove(item);
        }

        Assert.Equal(remaining, string.Join(" ", list.Items));
        for (var i = 0; i < list.Count; i++) Assert.Equal(i, list[i].ListIndex);
        // Items that were never added are checked along with removed ones: both must read -1.
        foreach (var item in items.Values.Where(i => !list.Items.Contains(i)))
        {
            Assert.Equal(-1, item.ListIndex);
            Assert.False(list.Contains(item));
        }
    }

    [Fact]
    public void Remove_OfAnItemFromAnotherList_LeavesThisListAlone()
    {
        var mine = new IndexedList<Item>();
        var other = new IndexedList<Item>();
        var a = new Item("a");
        var stranger = new Item("stranger");
        mine.Add(a);
        other.Add(stranger);
        // Both sit at index 0 of their own lists.

        Assert.False(mine.Remove(stranger));
        Assert.Equal([a], mine.Items);
        Assert.Equal(0, a.ListIndex);
        Assert.Equal(0, stranger.ListIndex);
    }
}
