/*
 * Defines the ships on offer, each as a template with a price and a title. A template pairs a name
 * with a lambda that hangs coloured boxes and cylinders under the root it is given, with the bow
 * toward +z and the keel at y = 0. SceneWorld.BuildShip instantiates the first ship's template
 * under the rocking pivot, while the ship menu reads name, price and title to build its rows.
 */
using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.ModelKit;

namespace Driftwell.Game;

/// <summary>
/// The ships of the ship menu. A template's name is its ownership key in the stored preferences; the
/// first is the ship the scene starts with.
/// </summary>
public static class ShipModels
{
    /// <summary>A ship on offer: its template and its price.</summary>
    public sealed record Offer(ObjectTemplate Template, int Price, string Title);

    /// <summary>
    /// The array order is the row order in the menu. Titles can change freely, but a template's
    /// name is also what the menu compares with CurrentShipName and passes to OwnsShip.
    /// </summary>
    public static Offer[] Create(GamePalette palette) =>
    [
        new(new ObjectTemplate("Skiff", root =>
        {
            Part(root, "Hull", Mesh.Box(), palette.Hull, new Vector3(0, 0.2f, -0.1f), new Vector3(0.9f, 0.4f, 1.6f));
            // A square box turned 45 degrees makes the pointed bow. Its diagonal, 0.64 x 1.414 =
            // 0.905, matches the hull width of 0.9, and its centre sits on the hull's front face
            // at -0.1 + 0.8 = 0.7. Change the hull's width or length and these must follow.
            Part(root, "Bow", Mesh.Box(), palette.Hull, new Vector3(0, 0.2f, 0.7f), new Vector3(0.64f, 0.4f, 0.64f), AboutY(45));
            Part(root, "Stripe", Mesh.Box(), palette.HullStripe, new Vector3(0, 0.12f, -0.1f), new Vector3(0.94f, 0.08f, 1.64f));
            Part(root, "Cabin", Mesh.Box(), palette.Cabin, new Vector3(0, 0.55f, -0.3f), new Vector3(0.6f, 0.35f, 0.6f));
            // The cabin's front face is at z = 0 and the glass reaches 0.03, so it stands proud
            // instead of vanishing inside the wall.
            Part(root, "Window", Mesh.Box(), palette.Glass, new Vector3(0, 0.6f, 0.01f), new Vector3(0.5f, 0.15f, 0.04f));
            Part(root, "Motor", Mesh.Box(), palette.Cabin, new Vector3(0, 0.35f, -0.98f), new Vector3(0.22f, 0.45f, 0.2f));
        }), 0, "Skiff"),
        new(new ObjectTemplate("Trawler", root =>
        {
            Part(root, "Hull", Mesh.Box(), palette.TrawlerHull, new Vector3(0, 0.25f, -0.1f), new Vector3(1.1f, 0.5f, 2.0f));
            // The same bow rule for the wider hull: 0.78 x 1.414 = 1.103 against 1.1, centred on
            // the front face at z = 0.9.
            Part(root, "Bow", Mesh.Box(), palette.TrawlerHull, new Vector3(0, 0.25f, 0.9f), new Vector3(0.78f, 0.5f, 0.78f), AboutY(45));
            Part(root, "Deck", Mesh.Box(), palette.Wood, new Vector3(0, 0.51f, -0.1f), new Vector3(1.0f, 0.04f, 1.9f));
            Part(root, "Cabin", Mesh.Box(), palette.Hull, new Vector3(0, 0.85f, 0.3f), new Vector3(0.8f, 0.6f, 0.7f));
            Part(root, "Roof", Mesh.Box(), palette.Roof, new Vector3(0, 1.18f, 0.3f), new Vector3(0.9f, 0.08f, 0.8f));
            Part(root, "Window", Mesh.Box(), palette.Glass, new Vector3(0, 0.95f, 0.66f), new Vector3(0.65f, 0.2f, 0.04f));
            Part(root, "Mast", Mesh.Cylinder(), palette.Crane, new Vector3(0, 1.2f, -0.6f), new Vector3(0.1f, 1.4f, 0.1f));
            Part(root, "Boom", Mesh.Box(), palette.Crane, new Vector3(0, 1.5f, -0.95f), new Vector3(0.08f, 0.08f, 0.8f), AboutX(-25));
        }), 120, "Trawler"),
        new(new ObjectTemplate("Catamaran", root =>
        {
            Part(root, "PontoonL", Mesh.Box(), palette.CatHull, new Vector3(-0.5f, 0.18f, 0), new Vector3(0.32f, 0.36f, 2.2f));
            Part(root, "PontoonR", Mesh.Box(), palette.CatHull, new Vector3(0.5f, 0.18f, 0), new Vector3(0.32f, 0.36f, 2.2f));
            Part(root, "Deck", Mesh.Box(), palette.Hull, new Vector3(0, 0.42f, -0.1f), new Vector3(1.3f, 0.1f, 1.4f));
            Part(root, "Mast", Mesh.Cylinder(), palette.Hull, new Vector3(0, 1.4f, 0.1f), new Vector3(0.08f, 2.0f, 0.08f));
            // The sail's front edge, -0.3 + 0.4 = 0.1, lies on the mast's centre line, so moving
            // one means moving the other.
            Part(root, "Sail", Mesh.Box(), palette.Sail, new Vector3(0, 1.45f, -0.3f), new Vector3(0.04f, 1.6f, 0.8f));
            Part(root, "Flag", Mesh.Box(), palette.HullStripe, new Vector3(0, 2.45f, -0.05f), new Vector3(0.03f, 0.15f, 0.25f));
        }), 300, "Catamaran"),
    ];
}
