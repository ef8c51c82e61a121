/*
 * Tests the type relations, listings, type table and constructor choice of ReflectionUtility on
 * nested types made for the purpose. The relation and listing tests are driven by data rows, while
 * the table tests read static state that the whole test process shares. Listings name the test
 * assembly themselves, because test libraries are not in the table.
 */
using Driftwell.Engine;
using Velmora.Config;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

/// <summary>
/// The type table the registry and every pluggable piece look classes up in, and the relations between
/// classes that the lookups rest on (open generic bases included).
/// </summary>
public sealed class TypeLookupTests
{
    // A family of its own, so that listings here and elsewhere in this library do not see each other's classes.
    public interface ILookupPiece
    {
    }

    /// <summary>
    /// No class implements it, so it turns up only in the listing that asks for interfaces.
    /// </summary>
    public interface ISubLookupPiece : ILookupPiece
    {
    }

    public abstract class LookupPieceBase : ILookupPiece
    {
    }

    public sealed class DerivedLookupPiece : LookupPieceBase
    {
    }

    public sealed class PlainLookupPiece : ILookupPiece
    {
    }

    /// <summary>
    /// Does not implement ILookupPiece itself, so excluding its descendants removes ClosedPiece
    /// from a listing of ILookupPiece and leaves the LookupPieceBase branch alone.
    /// </summary>
    public abstract class GenericBase<T>
    {
    }

    public sealed class ClosedPiece : GenericBase<int>, ILookupPiece
    {
    }

    /// <summary>
    /// Implements ILookupPiece but belongs in no expected list, since no instance can be made until
    /// T is chosen. It is what gives the ContainsGenericParameters check something to catch.
    /// </summary>
    public sealed class OpenPiece<T> : ILookupPiece
    {
    }

    public sealed class ArgumentPiece
    {
        public ArgumentPiece(int size, string name) => (Size, Name) = (size, name);

        /// <summary>
        /// Private, and it leaves its mark in Name, so the test can tell which of the two
        /// constructors ran.
        /// </summary>
        private ArgumentPiece() => Name = "made without arguments";

        public int Size { get; }

        public string Name { get; }
    }

    /// <summary>
    /// An open generic base matches whatever its argument is, while a closed one matches only its
    /// own: ClosedPiece inherits GenericBase&lt;int&gt;, so GenericBase&lt;&gt; and
    /// GenericBase&lt;int&gt; hold and GenericBase&lt;string&gt; does not. The relation runs one
    /// way, from the derived type to its base, and value types count as deriving from object.
    /// </summary>
    public static TheoryData<Type, Type, bool> Relations => new()
    {
        { typeof(ClosedPiece), typeof(GenericBase<>), true },
        { typeof(ClosedPiece), typeof(GenericBase<int>), true },
        { typeof(ClosedPiece), typeof(GenericBase<string>), false },
        { typeof(List<int>), typeof(IEnumerable<>), true },
        { typeof(List<int>), typeof(IDictionary<,>), false },
        { typeof(string), typeof(IEquatable<>), true },
        { typeof(PlainPiece), typeof(GenericBase<>), false },
        { typeof(PlainPiece), typeof(IReflectedPiece), true },
        { typeof(IReflectedPiece), typeof(PlainPiece), false },
        { typeof(int), typeof(object), true },
    };

    [Theory]
    [MemberData(nameof(Relations))]
    public void InheritsOrImplements_CoversBaseClassesInterfacesAndOpenGenerics(Type checkedType, Type baseType, bool expected) =>
        Assert.Equal(expected, ReflectionUtility.InheritsOrImplements(checkedType, baseType));

    /// <summary>
    /// Each row carries a function rather than a finished list, so the listing runs inside the test
    /// and an exception from it fails that row instead of the collection of the data.
    /// </summary>
    public static TheoryData<string, Func<List<Type>>, Type[]> Listings
    {
        get
        {
            var tests = typeof(TypeLookupTests).Assembly;
            return new()
            {
                { "concrete", () => ReflectionUtility.GetInheritingTypes(typeof(ILookupPiece), assembly: tests), [typeof(DerivedLookupPiece), typeof(PlainLookupPiece), typeof(ClosedPiece)] },
                {
                    "with interfaces",
                    () => ReflectionUtility.GetInheritingTypes(typeof(ILookupPiece), includeInterfaces: true, assembly: tests),
                    [typeof(DerivedLookupPiece), typeof(PlainLookupPiece), typeof(ClosedPiece), typeof(ISubLookupPiece)]
                },
                { "the base left out", () => ReflectionUtility.GetInheritingTypes(typeof(LookupPieceBase), includeAbstract: true, assembly: tests), [typeof(DerivedLookupPiece)] },
                {
                    "the base included",
                    () => ReflectionUtility.GetInheritingTypes(typeof(LookupPieceBase), includeAbstract: true, assembly: tests, includeBaseType: true),
                    [typeof(LookupPieceBase), typeof(DerivedLookupPiece)]
                },
                {
                    "excluding what derives from any of two",
                    () => ReflectionUtility.GetInheritingTypes(typeof(ILookupPiece), assembly: tests, excludingDerivingFrom: [typeof(LookupPieceBase), typeof(GenericBase<>)]),
                    [typeof(PlainLookupPiece)]
                },
                { "over an open generic base", () => ReflectionUtility.GetInheritingTypes(typeof(GenericBase<>), assembly: tests), [typeof(ClosedPiece)] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Listings))]
    public void GetInheritingTypes_ListsWhatWasAskedFor_NeverOpenGenericClasses(string listing, Func<List<Type>> list, Type[] expected)
    {
        var found = list();

        // Order is left free. The message gives the row's label and the names found, which the
        // function in the row could not show by itself.
        Assert.True(expected.ToHashSet().SetEquals(found), $"{listing}: {string.Join(", ", found.Select(t => t.Name))}");
        Assert.DoesNotContain(found, t => t.ContainsGenericParameters);
    }

    [Fact]
    public void TypeTable_HoldsTheApplicationsLibraries_EachClassOnce_AndNoneOfTheIgnoredOnes()
    {
        var all = ReflectionUtility.AllTypes;

        Assert.Contains(typeof(DiagnosticsConfig), all);
        Assert.Contains(typeof(Driftwell.Device.Java.Lang.JavaString), all);
        // Equal counts mean that no two entries share a full name, so a lookup by full name has
        // one answer at most.
        Assert.Equal(all.Count, all.Select(t => t.FullName).Distinct().Count());
        Assert.DoesNotContain(all, t => ReflectionUtility.IgnoredAssemblies.Contains(t.Assembly.GetName().Name!));
        Assert.DoesNotContain(all, t => t.Assembly.IsDynamic);
        // The counter is static and the table is shared, so this holds whichever test touched the
        // table first; a second build would make it 2.
        Assert.Equal(1, ReflectionUtility.TableBuildCount);
    }

    [Fact]
    public void ClassesOfIgnoredLibraries_AreStillFoundByFullName_ThroughTheRuntime()
    {
        // GameEngine is missing from the table, so finding it on the next line shows that GetType
        // looks further than the table. PlainPiece, from this test library, takes the same way.
        Assert.DoesNotContain(typeof(GameEngine), ReflectionUtility.AllTypes);
        Assert.Same(typeof(GameEngine), ReflectionUtility.GetType(typeof(GameEngine).FullName!));
        Assert.Same(typeof(PlainPiece), ReflectionUtility.GetType(typeof(PlainPiece).FullName!));
        Assert.True(ReflectionUtility.TryGetType(typeof(DiagnosticsConfig).FullName!, out var config));
        Assert.Same(typeof(DiagnosticsConfig), config);
        // A failed lookup must return false and also set the out value to null, so callers never
        // see a leftover type.
        Assert.False(ReflectionUtility.TryGetType("No.Such.Class", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void TryGetFormerType_OfANameNeverUsed_IsFalse()
    {
        Assert.False(ReflectionUtility.TryGetFormerType("Never.Was.Here", out var type));
        Assert.Null(type);
    }

    [Fact]
    public void CreateInstance_UsesTheConstructorThatFitsTheArguments_OrTheParameterlessOneEvenIfPrivate()
    {
        var withArguments = Assert.IsType<ArgumentPiece>(ReflectionUtility.CreateInstance(typeof(ArgumentPiece), 3, "three"));
        // With no arguments the public constructor does not fit, so the private one has to be
        // found and called.
        var without = Assert.IsType<ArgumentPiece>(ReflectionUtility.CreateInstance(typeof(ArgumentPiece)));

        Assert.Equal((3, "three"), (withArguments.Size, withArguments.Name));
        Assert.Equal("made without arguments", without.Name);
        // The cast picks the overload that takes a Type over the one that takes a name; a null
        // type gives null back.
        Assert.Null(ReflectionUtility.CreateInstance((Type?)null));
    }
}
