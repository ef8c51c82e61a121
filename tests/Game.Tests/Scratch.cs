/*
 * Sails one trip with a seeded GameRun and writes down each input as a replay line, together with
 * the time at which a replay should give it. The ship goes to a circle, draws a loop round it
 * after a double tap, then heads for the port until the trip is over. The lines gather in one
 * StringBuilder and are saved at the very end, so a run that gets stuck leaves no file.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
namespace Driftwell.Game.Tests;
public class Scratch
{
    [Fact]
    public void MakeDocsTrip()
    {
        using var run = new GameRun(seed: 42);
        var sb = new StringBuilder();
        var e = run.Engine;
        // Half a frame of 1/60 s is added so that the time falls inside the next frame, clear of
        // rounding: at 0.5 the line says 0.508. The invariant culture keeps the decimal point JSON
        // needs.
        string T() => (e.Time.RealtimeSinceStartup + 0.5f / 60f).ToString("0.000", CultureInfo.InvariantCulture);
        // Far from any unit direction, so the first call of Steer is sure to write a line.
        Vector2 last = new(99, 99);
        // Writes a line only when the direction has moved more than 0.02 from the last one
        // written, which keeps the file short. The ship itself gets the exact direction in each
        // call.
        void Steer(Vector2 v) { if (Vector2.Distance(v, last) > 0.02f) { sb.AppendLine($"{{\"t\":{T()},\"joystick\":[{v.X.ToString("0.000", CultureInfo.InvariantCulture)},{v.Y.ToString("0.000", CultureInfo.InvariantCulture)}]}}"); last = v; } run.Steer(v); }
        // The limit of 3600 frames, a minute at 60 a second, ends a loop whose goal is never
        // reached; stage tells which one it was.
        int frames = 0; string stage = "start"; void Frame() { if (++frames > 3600) throw new Exception($"stuck in {stage} at {run.ShipPosition} state {run.State} parts {run.Player.LineParts.Count}"); run.Frame(); }
        while (e.Time.RealtimeSinceStartup < 0.5f) Frame();
        sb.AppendLine($"{{\"t\":{T()},\"click\":\"startButton\"}}");
        run.Click("startButton");
        var centre = new Vector2(2.4f, 10.8f); var r = 3.0f;
        // A point on the circle in the sea plane, where the centre's Y is the world's Z: angle 0
        // gives (5.4, 0, 10.8).
        Vector3 On(float a) => new(centre.X + r * MathF.Cos(a), 0, centre.Y + r * MathF.Sin(a));
        var first = MathF.PI / 2f;
        void SailTo(Vector3 target, float reach) { while (true) { var d = target - run.ShipPosition; var f = new Vector2(d.X, d.Z); if (f.Length() <= reach) return; Steer(Vector2.Normalize(f)); Frame(); } }
        stage = "to loop"; SailTo(On(first), 0.8f); stage = "loop";
        // double tap
        for (int k = 0; k < 2; k++) { sb.AppendLine($"{{\"t\":{T()},\"pointer\":\"down\",\"x\":270,\"y\":420}}"); run.Test.Backend.PointerDown(new Vector2(270, 420)); Frame(); sb.AppendLine($"{{\"t\":{T()},\"pointer\":\"up\",\"x\":270,\"y\":420}}"); run.Test.Backend.PointerUp(new Vector2(270, 420)); Frame(); }
        Frame();
        Assert.Equal(PlayerController.DrawingState, run.State);
        float Ang() => MathF.Atan2(run.ShipPosition.Z - centre.Y, run.ShipPosition.X - centre.X);
        var swept = 0f; var lastA = Ang();
        while (run.State == PlayerController.DrawingState)
        {
            // The remainder takes the short way over the jump of Atan2 at half a turn: from 3.1 to
            // -3.1 the difference is -6.2, which becomes about 0.08.
            var now = Ang(); swept += MathF.IEEERemainder(now - lastA, MathF.Tau); lastA = now;
            // Steers 0.6 radians ahead along the circle, then after three quarters of a turn
            // straight at the line's first part, to close the loop.
            var aim = swept > 1.5f * MathF.PI ? run.Player.LineParts[0].Transform.Position : On(now + 0.6f);
            var d = aim - run.ShipPosition; Steer(Vector2.Normalize(new Vector2(d.X, d.Z))); Frame();
        }
        sb.AppendLine($"{{\"t\":{T()},\"dump\":\"loop closed\"}}");
        Console.WriteLine($"CLOSED at {e.Time.RealtimeSinceStartup} value {run.Player.CollectedValue}");
        var port = run.Game.Port.Transform.Position; stage = "home";
        while (run.State == PlayerController.MovingState)
        {
            // Until the ship is within 2 of the port's X it aims at a point 6 before the port in
            // Z, so that the last stretch runs roughly along Z.
            var lined = MathF.Abs(run.ShipPosition.X - port.X) < 2f;
            var d = (lined ? port : port + new Vector3(0, 0, -6)) - run.ShipPosition;
            Steer(Vector2.Normalize(new Vector2(d.X, d.Z))); Frame();
        }
        Console.WriteLine($"SOLD at {e.Time.RealtimeSinceStartup} cur {run.Player.CollectedCurrency}");
        sb.AppendLine($"{{\"t\":{T()},\"dump\":\"sold\"}}");
        // The folder must exist already, as WriteAllText creates the file but no directories.
        File.WriteAllText("/tmp/feel/docs-trip.jsonl", sb.ToString());
    }
}
