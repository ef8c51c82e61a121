/*
 * Checks how ReflectionUtility resolves type names, creates instances and lists subclasses, using
 * a small family of types declared here. Earlier names come either from a mark on the framework's
 * own class or from a call to AddFormerTypeName. Those calls fill a static map that is not cleared
 * here, so each test registers an old name of its own.
 */
using Driftwell.Engine;
using Velmora.FilteredLogger.Output;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

public interface IReflectedPiece
{
}

/// <summary>
/// The abstract step between the interface and RenamedPiece. It shows whether abstract types are
/// left out, and it gives excludingDerivingFrom a branch to cut off while PlainPiece stays.
/// </summary>
public abstract class ReflectedPieceBase : IReflectedPiece
{
}

public sealed class RenamedPiece : ReflectedPieceBase
{
}

public sealed class PlainPiece : IReflectedPiece
{
}

public sealed class TunedAsset : DataAsset
{
    /// <summary>
    /// Set only by OnCreated, so a true value shows that the instance went through DataAsset's
    /// creation hook and not just a constructor.
    /// </summary>
    public bool madeByTheFactory;

    protected override void OnCreated() => madeByTheFactory = true;
}

public class ReflectionUtilityTests
{
    /// <summary>
    /// The outdated assembly after the comma does not keep HostOutput from being found by its
    /// earlier name. An unknown name and an empty one give null, not an exception.
    /// </summary>
    public static TheoryData<string, Type?> Names => new()
    {
        { "Velmora.Tests.Utility.RenamedPiece", typeof(RenamedPiece) },
        { typeof(RenamedPiece).AssemblyQualifiedName!, typeof(RenamedPiece) },
        // marked with its earlier name in the framework itself
        { "FilteredLogger.Output.HostOutput", typeof(HostOutput) },
        { "FilteredLogger.Output.HostOutput, Some.Old.Assembly", typeof(HostOutput) },
        { "System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]]", typeof(List<int>) },
        { "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Int32, System.Private.CoreLib]]", typeof(Dictionary<string, int>) },
        { "Velmora.Tests.Utility.NoSuchPiece", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void GetTypeIncludingFormerNames_FindsCurrentAndEarlierNames(string name, Type? expected) =>
        Assert.Equal(expected, ReflectionUtility.GetTypeIncludingFormerNames(name));

    /// <summary>
    /// Each generic argument needs an assembly of its own. In the third row Int32 has one but
    /// String does not; in the last, the missing one sits a level down, inside the nested List.
    /// </summary>
    [Theory]
    [InlineData("System.Collections.Generic.List`1[[System.Int32]]")]
    // a comma elsewhere does not stand for the missing assembly of an argument
    [InlineData("System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Int32]]")]
    [InlineData("System.Collections.Generic.Dictionary`2[[System.String],[System.Int32, System.Private.CoreLib]]")]
    [InlineData("System.Collections.Generic.List`1[[System.Collections.Generic.List`1[[System.Int32]], System.Private.CoreLib]]")]
    public void GetTypeIncludingFormerNames_GenericNameWithoutAssemblies_IsAnError(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => ReflectionUtility.GetTypeIncludingFormerNames(name));

        Assert.StartsWith($"Invalid type name exception for type '{name}'. Generic types names are required to have assembly name specified", error.Message);
    }

    [Fact]
    public void AddFormerTypeName_MakesTheEarlierNameResolve()
    {
        ReflectionUtility.AddFormerTypeName(typeof(PlainPiece), "Old.Place.PlainPiece");

        Assert.Same(typeof(PlainPiece), ReflectionUtility.GetTypeIncludingFormerNames("Old.Place.PlainPiece"));
        // The map leads from the old name to the current full name, a string, not to the Type
        // itself.
        Assert.Equal(typeof(PlainPiece).FullName, ReflectionUtility.FormerTypeNamesMap["Old.Place.PlainPiece"]);
    }

    [Fact]
    public void CreateInstance_ByName_UsesTheDataAssetFactoryForDataAssets()
    {
        var asset = Assert.IsType<TunedAsset>(ReflectionUtility.CreateInstance(typeof(TunedAsset).FullName!));
        ReflectionUtility.AddFormerTypeName(typeof(RenamedPiece).FullName!, "Old.Place.RenamedPiece");
        var plain = ReflectionUtility.CreateInstance("Old.Place.RenamedPiece");

        Assert.True(asset.madeByTheFactory);
        Assert.IsType<RenamedPiece>(plain);
        Assert.Null(ReflectionUtility.CreateInstance("Velmora.Tests.Utility.NoSuchPiece"));
    }

    [Fact]
    public void GetInheritingTypes_GivesConcreteClassesUnlessAskedOtherwise()
    {
        // Test libraries stay out of the type table, so this one is named.
        var tests = typeof(ReflectionUtilityTests).Assembly;
        var concrete = ReflectionUtility.GetInheritingTypes(typeof(IReflectedPiece), assembly: tests);
        var withAbstract = ReflectionUtility.GetInheritingTypes(typeof(IReflectedPiece), includeAbstract: true, assembly: tests);
        var excluding = ReflectionUtility.GetInheritingTypes(typeof(IReflectedPiece), assembly: tests, excludingDerivingFrom: [typeof(ReflectedPieceBase)]);

        // Compared as sets, so the order of the listing is left free.
        Assert.Equal(new HashSet<Type> { typeof(RenamedPiece), typeof(PlainPiece) }, concrete.ToHashSet());
        Assert.Contains(typeof(ReflectedPieceBase), withAbstract);
        // Reflection counts interfaces as abstract too, yet includeAbstract must not bring in the
        // queried interface itself.
        Assert.DoesNotContain(typeof(IReflectedPiece), withAbstract);
        Assert.Equal([typeof(PlainPiece)], excluding);
    }
}
