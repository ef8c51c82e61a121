/*
 * Checks that DataAsset.Create, generic or by Type, builds a new instance and runs OnCreated, and
 * that it refuses unsuitable types with an ArgumentException.
 */
namespace Driftwell.Engine.Tests.Resources;

public sealed class DataAssetTests
{
    private sealed class Tuning : DataAsset
    {
        public float Speed = 4;
        public bool Created;

        protected override void OnCreated() => Created = true;
    }

    private abstract class AbstractAsset : DataAsset;

    /// <summary>
    /// Concrete, but without a parameterless constructor, so it cannot be created from its type
    /// alone.
    /// </summary>
    private sealed class NeedsArgument(int value) : DataAsset
    {
        public int Value => value;
    }

    [Fact]
    public void Create_MakesAFreshAssetEachTime_AndRunsItsCreationHook()
    {
        var a = DataAsset.Create<Tuning>();
        var b = (Tuning)DataAsset.Create(typeof(Tuning));
        Assert.NotSame(a, b);
        Assert.True(a.Created && b.Created);
        // Shows that field initialisers ran as well as the hook.
        Assert.Equal(4, a.Speed);
        Assert.Equal("", a.Name);
    }

    /// <summary>
    /// The three are refused for being abstract, for needing an argument and for not being a
    /// DataAsset.
    /// </summary>
    [Theory]
    [InlineData(typeof(AbstractAsset))]
    [InlineData(typeof(NeedsArgument))]
    [InlineData(typeof(string))]
    public void CreateByType_RefusesTypesThatAreNotConcreteAssets(Type type) =>
        Assert.Throws<ArgumentException>(() => DataAsset.Create(type));
}
