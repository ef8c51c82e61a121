using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The shared materials of one scene. Renderers share them so that equal parts are drawn in one batch;
/// a piece blinks by being handed <see cref="Success"/> or <see cref="Failure"/>, never by recolouring.
/// </summary>
public sealed class GamePalette
{
    public Material Sea { get; } = new("Sea", Color.FromHex("#1E6E9C")) { Water = true };
    public Material Sand { get; } = new("Sand", Color.FromHex("#D9B66F"));

    /// <summary>The meadow behind the beach.</summary>
    public Material Grass { get; } = new("Grass", Color.FromHex("#6FA84E"));
    public Material Leaves { get; } = new("Leaves", Color.FromHex("#3FA34D"));
    public Material Wood { get; } = new("Wood", Color.FromHex("#8A5A34"));
    public Material DarkWood { get; } = new("DarkWood", Color.FromHex("#5B3A22"));
    public Material Concrete { get; } = new("Concrete", Color.FromHex("#8E9AA6"));
    public Material Roof { get; } = new("Roof", Color.FromHex("#D9534F"));
    public Material Crane { get; } = new("Crane", Color.FromHex("#F0B429"));
    public Material Hull { get; } = new("Hull", Color.FromHex("#F4F1EA"));
    public Material HullStripe { get; } = new("HullStripe", Color.FromHex("#E4572E"));
    public Material Cabin { get; } = new("Cabin", Color.FromHex("#2F4858"));
    public Material Glass { get; } = new("Glass", Color.FromHex("#9AD1E8"));
    public Material TrawlerHull { get; } = new("TrawlerHull", Color.FromHex("#2E86AB"));
    public Material CatHull { get; } = new("CatHull", Color.FromHex("#FFD166"));
    public Material Sail { get; } = new("Sail", Color.FromHex("#FFFFFF"));
    public Material Rope { get; } = new("Rope", Color.FromHex("#E9D8A6"));
    public Material Buoy { get; } = new("Buoy", Color.FromHex("#FF7F11"));
    public Material BuoyWhite { get; } = new("BuoyWhite", Color.FromHex("#FAFAFA"));
    public Material Arrow { get; } = new("Arrow", Color.FromHex("#7CFC4Cff"), unlit: true);
    /// <summary>The turn-back arrow at the edge of the ship's range.</summary>
    public Material TurnBack { get; } = new("TurnBack", Color.FromHex("#FF9F1Cff"), unlit: true);
    public Material PortMark { get; } = new("PortMark", Color.FromHex("#7CFC4C66"), unlit: true);

    public Material BottleGlass { get; } = new("BottleGlass", Color.FromHex("#5FD068"));
    public Material BottleCap { get; } = new("BottleCap", Color.FromHex("#F6F7EB"));
    public Material CanBody { get; } = new("CanBody", Color.FromHex("#E63946"));
    public Material CanTop { get; } = new("CanTop", Color.FromHex("#C9CDD2"));
    public Material Bag { get; } = new("Bag", Color.FromHex("#F2E9E4"));
    public Material BagHandle { get; } = new("BagHandle", Color.FromHex("#B8B3AE"));
    public Material Tyre { get; } = new("Tyre", Color.FromHex("#2B2D31"));
    public Material Rim { get; } = new("Rim", Color.FromHex("#8D939B"));
    public Material Barrel { get; } = new("Barrel", Color.FromHex("#3A7D44"));
    public Material BarrelBand { get; } = new("BarrelBand", Color.FromHex("#F2C14E"));
    public Material Crate { get; } = new("Crate", Color.FromHex("#C68B59"));

    /// <summary>The badge under a piece that a net of strength 1, 2 or 3 (and more) can take.</summary>
    public Material NetLevelOne { get; } = new("NetLevel1", Color.FromHex("#6EE7B7b0"), unlit: true);
    public Material NetLevelTwo { get; } = new("NetLevel2", Color.FromHex("#FFD23Fb8"), unlit: true);
    public Material NetLevelThree { get; } = new("NetLevel3", Color.FromHex("#C084FCc0"), unlit: true);

    /// <summary>The dashes of the first trip's ghost loop.</summary>
    public Material Ghost { get; } = new("Ghost", Color.FromHex("#FFFFFFa0"), unlit: true);

    /// <summary>The sparks of a capture.</summary>
    public Material Spark { get; } = new("Spark", Color.FromHex("#FFF3B0"), unlit: true);

    /// <summary>The badge colour of a net level; levels past three share the third.</summary>
    public Material NetLevel(int level) => level <= 1 ? NetLevelOne : level == 2 ? NetLevelTwo : NetLevelThree;

    /// <summary>A captured piece flashes this.</summary>
    public Material Success { get; } = new("BlinkSuccess", Color.FromHex("#39FF6A"), unlit: true);

    /// <summary>A piece the hold has no room for flashes this.</summary>
    public Material Failure { get; } = new("BlinkFailure", Color.FromHex("#FF3B3B"), unlit: true);
}
