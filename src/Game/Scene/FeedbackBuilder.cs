using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.ModelKit;
using static Driftwell.Game.UiKit;

namespace Driftwell.Game;

/// <summary>
/// What the player is told as the trip goes: refusal reasons over the pieces, capture bursts, the sale's
/// count and "Tap to continue", and the key to the net-level badges. Every label and spark is made here,
/// once, and reused.
/// </summary>
internal static class FeedbackBuilder
{
    private const int ReasonLabelCount = 16;
    private const int BurstCount = 12;
    private const int SparksPerBurst = 8;

    public static void Build(GameEngine engine, PlayerController player, DriftwellGame game, GamePalette palette)
    {
        var root = engine.CreateObject("Feedback");
        var reasons = root.AddComponent<ReasonLabels>();
        reasons.player = player;
        reasons.labels = new WorldLabel[ReasonLabelCount];
        for (var i = 0; i < ReasonLabelCount; i++)
        {
            var label = engine.CreateObject("Reason" + i, root.Transform).AddComponent<WorldLabel>();
            label.FontSize = 26f;
            label.Bold = true;
            label.OutlineWidth = 2f;
            label.OutlineColor = new Color(0.03f, 0.08f, 0.15f, 0.9f);
            // A refused piece at the side of the screen still says its reason whole.
            label.KeepOnScreen = true;
            reasons.labels[i] = label;
        }
        game.Reasons = reasons;

        var bursts = root.AddComponent<CaptureBursts>();
        bursts.player = player;
        bursts.bursts = new GameObject[BurstCount];
        for (var i = 0; i < BurstCount; i++)
        {
            var burst = Group(root, "Burst" + i);
            for (var k = 0; k < SparksPerBurst; k++) Part(burst, "Spark" + k, Mesh.Sphere(), palette.Spark, Vector3.Zero, Vector3.Zero);
            bursts.bursts[i] = burst;
        }
        game.Bursts = bursts;

        var sale = player.finishText.GameObject.AddComponent<SaleReadout>();
        sale.player = player;
        sale.label = player.finishText;
        game.Sale = sale;
    }

    private const int GhostDashes = 22;
    /// <summary>The ship's wake: a trail of points dropped at its stern, drawn as foam by the water.</summary>
    public static WakeTrail BuildWake(PlayerController player)
    {
        var wake = player.GameObject.AddComponent<WakeTrail>();
        wake.SternOffset = 0.9f;
        return wake;
    }

    /// <summary>The first trip's ghost loop: dashes round the circle, a bigger dot where to start, a chevron for the way round.</summary>
    public static GhostLoop BuildGhostLoop(GameEngine engine, PlayerController player, GamePalette palette)
    {
        var root = engine.CreateObject("GhostLoop");
        for (var i = 0; i < GhostDashes; i++)
        {
            var theta = GhostLoop.StartAngle - i * (MathF.Tau / GhostDashes);
            Part(root, "Dash" + i, Mesh.Box(), palette.Ghost, GhostLoop.Point(theta), new Vector3(0.14f, 0.02f, 0.55f),
                MathUtil.LookRotation(GhostLoop.Heading(theta)));
        }
        Part(root, "Start", Mesh.Cylinder(), palette.Ghost, GhostLoop.Point(GhostLoop.StartAngle), new Vector3(0.7f, 0.02f, 0.7f));
        // A quarter of the way round, where the loop turns back toward the port.
        var quarter = GhostLoop.StartAngle - MathF.PI / 2f;
        var chevron = Group(root, "Chevron", GhostLoop.Point(quarter));
        chevron.Transform.Rotation = MathUtil.LookRotation(GhostLoop.Heading(quarter));
        Part(chevron, "L", Mesh.Box(), palette.Ghost, new Vector3(-0.25f, 0f, -0.1f), new Vector3(0.16f, 0.02f, 0.8f), AboutY(40f));
        Part(chevron, "R", Mesh.Box(), palette.Ghost, new Vector3(0.25f, 0f, -0.1f), new Vector3(0.16f, 0.02f, 0.8f), AboutY(-40f));

        var ghost = root.AddComponent<GhostLoop>();
        ghost.player = player;
        ghost.material = palette.Ghost;
        return ghost;
    }

    /// <summary>"Tap to continue" under the finish message.</summary>
    public static void BuildContinuePrompt(Transform canvas, PlayerController player, DriftwellGame game)
    {
        var label = Label(canvas, "continueText", "", Center, new Vector2(0f, -120f), new Vector2(500f, 60f), 36f, Color.White,
            bold: true, outline: true);
        var prompt = label.GameObject.AddComponent<ContinuePrompt>();
        prompt.player = player;
        prompt.label = label;
        game.ContinueLabel = label;
    }

    /// <summary>Three chips beside the net slider, coloured as the badges of levels 1, 2 and 3.</summary>
    public static void BuildNetLegend(Transform canvas, PlayerController player, GamePalette palette)
    {
        var legend = Rect(canvas, "netLegend", TopLeft, new Vector2(396f, 132f), new Vector2(130f, 34f), TopLeft);
        var view = legend.AddComponent<NetLevelLegend>();
        view.player = player;
        view.chips = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var chip = Panel(legend.Transform, "level" + (i + 1), MiddleLeft, new Vector2(i * 42f, 0f), new Vector2(36f, 30f),
                palette.NetLevel(i + 1).Color.WithAlpha(1f), 8f, MiddleLeft);
            Label(chip.Transform, "digit", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Center, Vector2.Zero,
                new Vector2(36f, 30f), 22f, Ink, bold: true);
            view.chips[i] = chip;
        }
    }
}
