/*
 * Feeds single bad lines to ReplayScript.Parse and checks the whole refusal: source name, line
 * number and the sentence about the problem. A second test parses values that lie right on the
 * limits and must pass. No engine runs here, so the rules covered are those the parser can judge
 * without knowing the game's controls.
 */
using System.Numerics;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.Replay;

/// <summary>
/// A replay input line that cannot be played is refused with a sentence naming the file, the line and
/// what is wrong with it; the limits of what is accepted are exact.
/// </summary>
public sealed class ReplayScriptErrorTests
{
    /// <summary>
    /// Each row is a line and the sentence expected for it. Most sentences end by quoting the
    /// refused value as it stood in the JSON, so 7, null and "up" keep their own forms.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { """{"t":0.5,"t":0.6,"dump":"a"}""", "\"t\" is given twice." },
        { """{"t":0.5,"pointer":"down","x":1,"x":2,"y":3}""", "\"x\" is given twice." },
        { """{"t":0.5,"pointer":"down","x":1,"y":2,"y":3}""", "\"y\" is given twice." },
        { """{"dump":"a"}""", "the event has no time \"t\" (seconds since the start)." },
        { """{"t":0.5,"click":"startButton","x":1}""", "\"x\" and \"y\" belong to \"pointer\" events, not to \"click\"." },
        { """{"t":0.5,"dump":"a","y":1}""", "\"x\" and \"y\" belong to \"pointer\" events, not to \"dump\"." },
        { """{"t":0.5,"click":7}""", "\"click\" takes a control name as a text, not 7." },
        { """{"t":0.5,"click":""}""", "\"click\" takes a control name as a text, not \"\"." },
        { """{"t":0.5,"dump":null}""", "\"dump\" takes a label as a text, not null." },
        { """{"t":0.5,"joystick":[0.5]}""", "\"joystick\" takes two numbers [x, y], each from -1 to 1, not [0.5]." },
        { """{"t":0.5,"joystick":"up"}""", "\"joystick\" takes two numbers [x, y], each from -1 to 1, not \"up\"." },
        { """{"t":0.5,"joystick":[-1.01,0]}""", "a joystick axis is a number from -1 to 1, not -1.01." },
        { """{"t":0.5,"joystick":[0,"a"]}""", "a joystick axis is a number from -1 to 1, not \"a\"." },
        { """{"t":0.5,"pointer":"down","x":"left","y":2}""", "\"x\" is a number of screen pixels, not \"left\"." },
        { """{"t":0.5,"pointer":"up","x":1,"y":true}""", "\"y\" is a number of screen pixels, not true." },
        { """{"t":"soon","dump":"a"}""", "\"t\" is a number of seconds from 0 to 86400 (a day), not \"soon\"." },
        { """{"t":0.5,"dump":"a",}""", "not a JSON object" },
        { """{"t":0.5,"dump":"a"} // note""", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void BadLine_IsRefused_NamingTheFileTheLineAndTheProblem(string line, string problem)
    {
        // The bad line comes third, after a good line and a blank one, which proves that blank
        // lines are counted. The good line's time of 0.1 lies before the 0.5 of the rows, so the
        // time order gives no other reason to refuse.
        var error = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse("{\"t\":0.1,\"dump\":\"first\"}\n\n" + line, "input.jsonl"));

        // Source is the name handed to Parse, not a path that was opened.
        Assert.Equal(("input.jsonl", 3), (error.Source, error.Line));
        Assert.StartsWith("input.jsonl, line 3: ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Limits_AreAccepted_AndEqualTimesKeepTheirOrder()
    {
        // Time 0 and the axes -1 and 1 are allowed, where -1.01 is refused above. Pixels may be
        // negative, and "y" may stand before "x", since the fields are found by name.
        var script = ReplayScript.Parse(
            "{\"t\":0,\"joystick\":[-1,1]}\n{\"t\":0,\"pointer\":\"down\",\"y\":-5,\"x\":0}\n{\"t\":0,\"dump\":\"same time\"}",
            "limits");

        // All three events have time 0, so only their order in the input can decide this sequence.
        Assert.Equal([ReplayEventKind.Joystick, ReplayEventKind.PointerDown, ReplayEventKind.Dump], script.Events.Select(e => e.Kind));
        Assert.Equal(new Vector2(-1, 1), script.Events[0].Value);
        Assert.Equal(new Vector2(0, -5), script.Events[1].Value);
        Assert.Equal("limits", script.Source);
    }
}
