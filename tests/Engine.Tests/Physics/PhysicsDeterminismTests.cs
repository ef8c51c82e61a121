/*
 * Builds one crowded scene twice in separate engines and requires the same end state from both,
 * float bit for float bit. Contacts count too: their number is appended to the compared string.
 */
using System.Numerics;
using static Driftwell.Engine.Tests.Physics.PhysicsScene;

namespace Driftwell.Engine.Tests.Physics;

public sealed class PhysicsDeterminismTests
{
    [Fact]
    public void SameSceneStepped_GivesBitIdenticalBodies()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            using var t = NewEngine();
            var lines = new List<string>();
            var bodies = new List<Rigidbody>();
            t.Engine.LoadScene("test", e =>
            {
                for (var i = 0; i < 12; i++)
                {
                    // Integer division lays out rows of four: i = 5 starts at (1.5, 0, 1.5). The
                    // 1.5 spacing keeps ships of radius 0.5 apart at first.
                    var body = Ship(e, lines, new Vector3(i % 4 * 1.5f, 0, i / 4 * 1.5f), new Vector3(MathF.Sin(i) * 4, 0, MathF.Cos(i * 1.3f) * 4));
                    body.AngularVelocity = i * 10;
                    bodies.Add(body);
                }
                Box(e, lines, "wall", "Untagged", new Vector3(2, 0, -3), new Vector3(12, 1, 1), trigger: false);
                Box(e, lines, "wall", "Untagged", new Vector3(2, 0, 6), new Vector3(12, 1, 1), trigger: false);
            });
            t.Frames(300);
            var state = string.Join(";", bodies.Select(b =>
                $"{BitConverter.SingleToInt32Bits(b.Position.X)},{BitConverter.SingleToInt32Bits(b.Position.Z)},{BitConverter.SingleToInt32Bits(MathUtil.HeadingDegrees(b.Rotation))}"));
            // Without a contact the comparison would cover free flight only, not collision
            // solving.
            Assert.NotEmpty(lines);
            return state + "|" + lines.Count;
        }
    }
}
