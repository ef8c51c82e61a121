/*
 * Checks the list helpers for random picks, pops and shuffles with seeded EngineRandom sources.
 * Where the drawn index matters, a second generator with the same seed is advanced in step, so the
 * test can work out which element must come back. The shuffle tests run over many seeds instead
 * and look at the set of outcomes.
 */
using Driftwell.Engine;
using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

public sealed class ListExtensionsTests
{
    [Fact]
    public void GetRandomItem_DrawsFromTheGivenSource_AndReachesEveryIndex()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        var random = new EngineRandom(7);
        // The twin repeats the sequence of random, so it stays in step as long as GetRandomItem
        // draws once per call over the same range.
        var twin = new EngineRandom(7);
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            var item = list.GetRandomItem(random);
            Assert.Equal(list[twin.Range(0, list.Count)], item);
            seen.Add(item);
        }
        Assert.Equal(list.Count, seen.Count);
        Assert.Equal(["a", "b", "c", "d"], list);
    }

    [Fact]
    public void Pop_RemovesAndReturnsTheElement_KeepingTheOthersInOrder()
    {
        var list = new List<int> { 10, 20, 30, 40 };
        Assert.Equal(10, list.Pop(0));
        // The first pop left 20, 30, 40, so index 2 is now the last element.
        Assert.Equal(40, list.Pop(2));
        Assert.Equal([20, 30], list);
    }

    [Fact]
    public void PopRandomItem_RemovesTheElementGetRandomItemWouldPick()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        var random = new EngineRandom(3);
        var twin = new EngineRandom(3);
        var expected = new List<int>(list);
        var popped = new List<int>();
        while (list.Count > 0)
        {
            popped.Add(list.PopRandomItem(random));
            // The twin draws over the count before the removal, because expected still holds the
            // popped element here.
            var index = twin.Range(0, expected.Count);
            Assert.Equal(expected[index], popped[^1]);
            expected.RemoveAt(index);
            Assert.Equal(expected, list);
        }
        Assert.Equal([1, 2, 3, 4, 5], popped.Order());
    }

    /// <summary>
    /// The theory passes in an empty list. The last two rows add one element first, which makes 1
    /// the first index past the end.
    /// </summary>
    public static TheoryData<string, Action<List<int>>> IndexFailures => new()
    {
        { "random item of empty", l => l.GetRandomItem(new EngineRandom(1)) },
        { "pop random of empty", l => l.PopRandomItem(new EngineRandom(1)) },
        { "pop of empty", l => l.Pop(0) },
        { "pop past the end", l => { l.Add(1); l.Pop(1); } },
        { "pop negative", l => { l.Add(1); l.Pop(-1); } },
    };

    [Theory]
    [MemberData(nameof(IndexFailures))]
    public void EmptyListsAndBadIndexes_FailWithTheListsIndexError(string _, Action<List<int>> call)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => call(new List<int>()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Shuffle_LeavesListsOfUpToTwoElementsAsTheyAre(int count)
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var list = Enumerable.Range(1, count).ToList();
            list.Shuffle(new EngineRandom(seed));
            Assert.Equal(Enumerable.Range(1, count), list);
        }
    }

    /// <summary>
    /// Index 2 is swapped with 0 (cba), with 1 (acb) or with itself (abc). An order such as bac
    /// would need a swap of the first two, and must not turn up.
    /// </summary>
    [Fact]
    public void Shuffle_OfThreeElements_OnlySwapsAtIndexTwo_WithAnyOfTheThree()
    {
        var outcomes = new HashSet<string>();
        for (var seed = 0; seed < 200; seed++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle(new EngineRandom(seed));
            outcomes.Add(new string(list.ToArray()));
        }
        Assert.Equal(new HashSet<string> { "abc", "acb", "cba" }, outcomes);
    }

    [Fact]
    public void Shuffle_KeepsEveryElement_AndMovesTheLastOneAnywhere()
    {
        var landed = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            var list = Enumerable.Range(0, 8).ToArray();
            list.Shuffle(new EngineRandom(seed));
            Assert.Equal(Enumerable.Range(0, 8), list.Order());
            // 7 starts at the last index and has to be seen at all eight positions over the 300
            // seeds.
            landed.Add(Array.IndexOf(list, 7));
        }
        Assert.Equal(8, landed.Count);
    }
}
