/*
 * Runs one theory over a table of calls made with a null receiver or argument, and checks that the
 * exception names the expected parameter. The rows hold delegates, so building the table calls
 * none of the helpers; the theory invokes the delegate under Assert.Throws. An extension method
 * called on a null cast to its receiver type is an ordinary static call, so the null reaches the
 * method's own check. Sharing the bus collection keeps these tests from running in parallel with
 * the other classes in it.
 */
using System.Numerics;
using Driftwell.Engine;
using OrvoUtils.Extensions;
using OrvoUtils.FSM;
using OrvoUtils.Messaging;

namespace Driftwell.Toolkit.Tests;

/// <summary>
/// A missing argument is a programming error and fails at the call, naming the parameter, rather than
/// as a null reference somewhere later (or, on the bus, as a subscriber that breaks every later send).
/// </summary>
[Collection(Messaging.CollidingKeyTests.BusCollection)]
public sealed class NullArgumentTests
{
    /// <summary>
    /// A row is a label, the expected parameter name and the call. The lists given to the random
    /// helpers have elements, so an index error for an empty list cannot hide the missing random
    /// source.
    /// </summary>
    public static TheoryData<string, string, Action> Calls => new()
    {
        { "ChangeDirection", "body", () => ((Rigidbody)null!).ChangeDirection(Vector3.UnitX) },
        { "NormalizeVelocity", "body", () => ((Rigidbody)null!).NormalizeVelocity(1f) },
        { "GetVelocity2D", "body", () => ((Rigidbody)null!).GetVelocity2D() },
        { "bytes ToTexture", "bytes", () => ((byte[])null!).ToTexture() },
        { "stream ToTexture", "stream", () => ((Stream)null!).ToTexture() },
        { "GetRandomItem", "random", () => new List<int> { 1 }.GetRandomItem(null!) },
        { "PopRandomItem", "random", () => new List<int> { 1 }.PopRandomItem(null!) },
        { "Shuffle", "random", () => new List<int> { 1, 2 }.Shuffle(null!) },
        { "ToInt", "text", () => ((string)null!).ToInt() },
        { "ToFloat", "text", () => ((string)null!).ToFloat() },
        { "State", "name", () => _ = new State(null!) },
        { "Subscribe without subscriber", "subscriber", () => MessageBus.Subscribe(null!, "null.arguments", () => { }) },
        { "Subscribe without callback", "listenerAction", () => MessageBus.Subscribe(new object(), "null.arguments", null!) },
        { "typed Subscribe without subscriber", "subscriber", () => MessageBus.Subscribe<int>(null!, "null.arguments", _ => { }) },
        { "typed Subscribe without callback", "listenerAction", () => MessageBus.Subscribe<int>(new object(), "null.arguments", null!) },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void MissingArgument_FailsAtTheCall_NamingTheParameter(string call, string parameter, Action act)
    {
        // Assert.Throws wants this exact type: a NullReferenceException or a plain
        // ArgumentException fails too.
        var error = Assert.Throws<ArgumentNullException>(act);

        Assert.True(error.ParamName == parameter, $"{call} named '{error.ParamName}', not '{parameter}'");
    }
}
