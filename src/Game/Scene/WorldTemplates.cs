using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.ModelKit;

namespace Driftwell.Game;

/// <summary>The templates the play loop creates at run time: net line parts, the value popup and the currency icon.</summary>
public static class WorldTemplates
{
    /// <summary>
    /// One float of the net with the rope back to the part before it (the part looks toward it). The
    /// trigger covers the rope, so crossing the line anywhere closes the loop.
    /// </summary>
    public static ObjectTemplate LinePart(GamePalette palette, float partDistance) => new("LinePart", root =>
    {
        // A part is laid 0.25 behind the ship once it is the part distance past the newest, so floats
        // sit a little less than that apart; the rope spans the gap with a small overlap.
        var gap = MathF.Max(partDistance - 0.2f, 0.1f);
        root.Tag = PlayerController.LineTag;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.35f, 1f, gap + 0.1f);
        collider.Center = new Vector3(0f, 0f, gap * 0.5f);
        collider.IsTrigger = true;

        var bob = Group(root, "Bob");
        var player = bob.AddComponent<AnimationPlayer>();
        player.AddClip(AnimationClip.VerticalBob(0.05f, 1.6f, LevelGenerator.BobState));
        player.Play(LevelGenerator.BobState);
        Part(bob, "Float", Mesh.Sphere(), palette.Buoy, new Vector3(0, 0.08f, 0), new Vector3(0.36f, 0.3f, 0.36f));
        Part(bob, "Band", Mesh.Cylinder(), palette.BuoyWhite, new Vector3(0, 0.08f, 0), new Vector3(0.38f, 0.07f, 0.38f));
        Part(bob, "Rope", Mesh.Box(), palette.Rope, new Vector3(0, 0.02f, gap * 0.5f), new Vector3(0.05f, 0.05f, gap));
    });

    /// <summary>The "+value" popup of a closed loop: a world label that rises and fades.</summary>
    public static ObjectTemplate Popup() => new("ValuePopup", root =>
    {
        root.AddComponent<PopupController>();
        var labelObject = root.Engine.CreateObject("Label", root.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var label = labelObject.AddComponent<WorldLabel>();
        // Big and with a dark shadow well under it, so it reads over the bright water.
        label.FontSize = 60f;
        // Above the ship on the screen rather than over it, so the hull does not break up the number.
        label.ScreenOffset = new Vector2(0f, -90f);
        label.Bold = true;
        label.Color = UiKit.Gold;
        // A drop shadow rather than an outline: the label fades in and out, and a half-faded outline
        // shows through the half-faded letters and turns them muddy.
        label.ShadowOffset = new Vector2(0f, 4f);
        label.ShadowColor = new Color(0.02f, 0.06f, 0.14f, 0.9f);
        label.Alpha = 0f;
    });

    /// <summary>A coin that flies from the ship to the currency counter at port.</summary>
    public static ObjectTemplate CurrencyIcon(Texture coin) => new("CurrencyIcon", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.Size = new Vector2(34f, 34f);
        var image = root.AddComponent<Image>();
        image.Texture = coin;
    });

    /// <summary>An arrow that sits at the ship and points to the port, <paramref name="distance"/> ahead of it.</summary>
    public static void PortArrow(GameObject pointer, Material material, float distance = 2.1f)
    {
        var arrow = Group(pointer, "Arrow", new Vector3(0f, 0.9f, distance));
        Part(arrow, "Shaft", Mesh.Box(), material, new Vector3(0, 0, -0.25f), new Vector3(0.28f, 0.08f, 0.9f));
        Part(arrow, "HeadL", Mesh.Box(), material, new Vector3(-0.17f, 0, 0.25f), new Vector3(0.16f, 0.08f, 0.62f), AboutY(40));
        Part(arrow, "HeadR", Mesh.Box(), material, new Vector3(0.17f, 0, 0.25f), new Vector3(0.16f, 0.08f, 0.62f), AboutY(-40));
    }
}
