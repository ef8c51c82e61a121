using System.Diagnostics;
using System.Globalization;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using Driftwell.Game;
using Driftwell.Game.Replay;

namespace Driftwell.Bench.Game;

/// <summary>Runs of the game in a real window: screenshots of scripted trips and uncapped frame times.</summary>
internal static class WindowRuns
{
    /// <summary>shot INPUT SECONDS OUT.png [SEED]: plays a replay in the window and saves the frame at that time.</summary>
    public static int Shot(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: shot INPUT SECONDS OUT.png [SEED]");
            return 2;
        }
        var seconds = float.Parse(args[1], CultureInfo.InvariantCulture);
        var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 42;
        return Play(args[0], seed, (backend, runner, engine) =>
        {
            runner.PlayTo(seconds, Stream.Null);
            backend.SaveScreenshot(args[2]);
            Console.WriteLine($"saved {args[2]} at t={engine.Time.Time.ToString(CultureInfo.InvariantCulture)}");
        });
    }

    /// <summary>frames INPUT FROM TO STEP DIR [SEED]: plays a replay in the window and saves a frame every STEP seconds from FROM to TO (DIR/frame-0000.png on).</summary>
    public static int Frames(string[] args)
    {
        if (args.Length < 5)
        {
            Console.Error.WriteLine("usage: frames INPUT FROM TO STEP DIR [SEED]");
            return 2;
        }
        var from = float.Parse(args[1], CultureInfo.InvariantCulture);
        var to = float.Parse(args[2], CultureInfo.InvariantCulture);
        var step = float.Parse(args[3], CultureInfo.InvariantCulture);
        var seed = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 42;
        Directory.CreateDirectory(args[4]);
        return Play(args[0], seed, (backend, runner, _) =>
        {
            var n = 0;
            for (var t = from; t <= to; t += step)
            {
                runner.PlayTo(t, Stream.Null);
                backend.SaveScreenshot(Path.Combine(args[4], $"frame-{n++:0000}.png"));
            }
            Console.WriteLine($"saved {n} frames in {args[4]}");
        });
    }

    private static int Play(string input, int seed, Action<ScriptedRaylibBackend, ReplayRunner, GameEngine> play)
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(TempRoot()), Seed = seed };
        using var backend = new ScriptedRaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        using var runner = ReplayRunner.Start(engine, new WindowReplayInput(backend), ReplayScript.Load(input));
        play(backend, runner, engine);
        return 0;
    }

    /// <summary>
    /// fps [FRAMES]: uncapped frame times of the default scene and of a sea of 5,000 pieces, each next to
    /// the same scene with its sea drawn flat (no water shading, no wake) and a bare Raylib-cs loop drawing the same meshes.
    /// </summary>
    public static int Fps(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        foreach (var (name, big, sailing) in new[] { ("default scene", false, false), ("default scene, sailing", false, true), ("sea of 5,000 pieces", true, false) })
        {
            var (ours, snapshot, pieces) = MeasureGame(big, frames, water: true, sailing);
            var (flat, _, _) = MeasureGame(big, frames, water: false, sailing);
            var bare = BareLoop.Run(snapshot, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {pieces} pieces, {snapshot.Items.Count} meshes in the scene, {snapshot.Visible} in view | ours {ours:0.00} ms/frame ({1000 / ours:0} fps) | ours, sea drawn flat {flat:0.00} ms/frame ({1000 / flat:0} fps) | bare loop {bare:0.00} ms/frame ({1000 / bare:0} fps)"));
        }
        return 0;
    }

    /// <summary>alloc [FRAMES]: managed bytes each drawn frame of the waiting game allocates, frame by frame (which frames, how much).</summary>
    public static int Alloc(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(TempRoot()), Seed = 42, TargetFrameRate = 0 };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        DriftwellScene.Load(engine);
        for (var i = 0; i < 600; i++) engine.RunFrame();
        long total = 0;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            total += bytes;
            if (allocating++ < 10) Console.WriteLine($"frame {i}: {bytes} B");
        }
        Console.WriteLine($"{allocating} of {frames} frames allocated, {total} B in all");
        return 0;
    }

    private static (double MsPerFrame, SceneSnapshot Snapshot, int Pieces) MeasureGame(bool bigSea, int frames, bool water, bool sailing = false)
    {
        var root = TempRoot();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root), Seed = 42, TargetFrameRate = 0 };
        // Scripted, so the sailing run can hold the stick; it shows the frames as the plain window does.
        using var backend = new ScriptedRaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        var game = DriftwellScene.Load(engine, c =>
        {
            if (!bigSea) return;
            c.objectsPerRow = 100;
            c.spawnChance = 0.5f;
        });
        if (bigSea) game.Level.spawnArea = new System.Numerics.Vector2(-100f, 100f);
        game.Palette.Sea.Water = water;

        // Sailing: out to sea, then round in wide circles with the wake's ring full.
        void Steer(int frame)
        {
            if (!sailing) return;
            var turn = frame < 90 ? -MathF.PI / 2f : -MathF.PI / 2f + (frame - 90) * 0.01f;
            backend.SetKeyAxis(new System.Numerics.Vector2(MathF.Cos(turn), MathF.Sin(turn)));
        }
        for (var i = 0; i < 120; i++)
        {
            // Started once the scene has had its first frames (the state machine starts with them).
            if (sailing && i == 5) game.Player.StartGame();
            Steer(i);
            engine.RunFrame();
        }
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Steer(120 + i);
            engine.RunFrame();
        }
        var ms = clock.Elapsed.TotalMilliseconds / frames;
        var snapshot = SceneSnapshot.Take(engine);
        return (ms, snapshot, game.Level.spawnedObjects.Count);
    }

    private static string TempRoot() => Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
}
