using System.Numerics;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using static Driftwell.Engine.Tests.Platform.Raylib.WindowShots;

namespace Driftwell.Engine.Tests.Platform.Raylib;

/// <summary>
/// Water in a real window: the same colour drawn as a plain sheet and as water side by side, seen from
/// above, with a wake trail dragged across the water.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibWaterTests
{
    private static readonly Color SeaBlue = new(0.12f, 0.43f, 0.61f);

    /// <summary>Brightness of a pixel, 0 to 1.</summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>The spread (largest minus smallest brightness) and the mean brightness of a block of pixels.</summary>
    private static (float Spread, float Mean) Block(Texture shot, Vector3 screen, int half)
    {
        float min = 1f, max = 0f, sum = 0f;
        var n = 0;
        for (var y = (int)screen.Y - half; y <= (int)screen.Y + half; y++)
            for (var x = (int)screen.X - half; x <= (int)screen.X + half; x++)
            {
                var l = Luma(shot.GetPixel(x, y));
                min = MathF.Min(min, l);
                max = MathF.Max(max, l);
                sum += l;
                n++;
            }
        return (max - min, sum / n);
    }

    [WindowFact]
    public void Water_HasMovingWavesWhereAPlainSheetIsFlat_AndFoamWhereTheWakeWas()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-water-" + Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;

        Camera camera = null!;
        WakeTrail wake = null!;
        engine.LoadScene("water test", e =>
        {
            var eye = e.CreateObject("Main Camera");
            eye.Tag = "MainCamera";
            camera = eye.AddComponent<Camera>();
            eye.Transform.Position = new Vector3(0, 20, -8);
            eye.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -20, 8));
            e.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.55f));

            var plain = e.CreateObject("Plain");
            plain.Transform.LocalScale = new Vector3(6, 1, 30);
            plain.Transform.Position = new Vector3(-3.5f, 0, 0);
            plain.AddComponent(new MeshRenderer(Mesh.Plane(), new Material("Plain", SeaBlue)));
            var water = e.CreateObject("Water");
            water.Transform.LocalScale = new Vector3(6, 1, 30);
            water.Transform.Position = new Vector3(3.5f, 0, 0);
            water.AddComponent(new MeshRenderer(Mesh.Plane(), new Material("Water", SeaBlue) { Water = true }));

            var boat = e.CreateObject("Boat");
            boat.Transform.Position = new Vector3(3.5f, 0, -6f);
            wake = boat.AddComponent<WakeTrail>();
            wake.MinSpeed = 0f;
            wake.FullSpeed = 1f;
        });
        engine.RunFrame();
        // Dragged north across the water, a point every half unit.
        for (var z = -6f; z <= 2f; z += 0.1f)
        {
            wake.Transform.Position = new Vector3(3.5f, 0, z);
            engine.RunFrame();
        }
        var shot = Screenshot(backend, Path.Combine(root, "wake.png"));
        Assert.True(wake.Alive(engine.Time.Time) > 0, "the trail has no live points to draw");

        var plainAt = camera.WorldToScreenPoint(new Vector3(-3.5f, 0, 6f));
        var waterAt = camera.WorldToScreenPoint(new Vector3(3.5f, 0, 6f));
        var plain = Block(shot, plainAt, 30);
        var water = Block(shot, waterAt, 30);
        Assert.True(plain.Spread < 0.01f, $"the plain sheet is not flat: brightness spread {plain.Spread}");
        Assert.True(water.Spread > 0.03f, $"the water shows no waves: brightness spread {water.Spread}");
        // Waves, not a different colour: on average the water keeps its sheet's shade.
        Assert.True(MathF.Abs(water.Mean - plain.Mean) < 0.12f, $"water {water.Mean} against plain {plain.Mean}");

        // Foam just behind the newest point, plain water well beside the trail.
        var foam = Block(shot, camera.WorldToScreenPoint(new Vector3(3.5f, 0, 1.5f)), 2);
        var beside = Block(shot, camera.WorldToScreenPoint(new Vector3(5.8f, 0, -4f)), 2);
        Assert.True(foam.Mean > beside.Mean + 0.2f, $"no foam on the wake: {foam.Mean} against {beside.Mean} beside it");

        // The swell moves: a later frame differs on the water and not on the plain sheet.
        for (var i = 0; i < 20; i++) engine.RunFrame();
        var later = Screenshot(backend, Path.Combine(root, "later.png"));
        var box = new UiScreenRect(new Vector2(waterAt.X - 30, waterAt.Y - 30), new Vector2(60, 60));
        var plainBox = new UiScreenRect(new Vector2(plainAt.X - 30, plainAt.Y - 30), new Vector2(60, 60));
        Assert.True(ChangedPixels(shot, later, box) > 200, "the water stood still between frames a third of a second apart");
        Assert.Equal(0, ChangedPixels(shot, later, plainBox));

        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private static int ChangedPixels(Texture a, Texture b, UiScreenRect box)
    {
        var count = 0;
        for (var y = (int)box.Min.Y; y < (int)box.Max.Y; y++)
            for (var x = (int)box.Min.X; x < (int)box.Max.X; x++)
                if (!Close(a.GetPixel(x, y), b.GetPixel(x, y))) count++;
        return count;
    }
}
