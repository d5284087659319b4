/*
 * Holds the shared colours as static readonly values that scene code such as MissileTemplate and
 * MissileModels reads by name, so changing one recolours each model built from it afterwards. No
 * field is computed from another: shades that belong together repeat their hex value and must be
 * edited together. Tint is the one piece of logic; it returns a varied copy and leaves the palette
 * entry as it was.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>The colours of the game's look, in one place so the world, the models and the interface agree.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#4A90D9");
    public static readonly Color SkyHorizon = Color.FromHex("#BFE3F7");
    public static readonly Color Fog = Color.FromHex("#A9D6F0");
    public static readonly Color Sun = Color.FromHex("#FFF3DC");
    public static readonly Color Ambient = Color.FromHex("#46506A");

    public static readonly Color Ground = Color.FromHex("#7FA36B");
    public static readonly Color Park = Color.FromHex("#5E8C4F");
    public static readonly Color Tree = Color.FromHex("#3F6E3A");
    public static readonly Color TreeLight = Color.FromHex("#4F8444");
    public static readonly Color Street = Color.FromHex("#4B4F58");
    public static readonly Color LaneMark = Color.FromHex("#C9C6BA");
    public static readonly Color Sidewalk = Color.FromHex("#9A9A92");
    public static readonly Color Plaza = Color.FromHex("#B4B1A6");
    public static readonly Color Sand = Color.FromHex("#D8C9A1");

    /// <summary>Building colours; each block takes one and every building tints it a little.</summary>
    public static readonly Color[] Buildings =
    {
        Color.FromHex("#D9D4C7"),
        Color.FromHex("#B8C4CF"),
        Color.FromHex("#E8C9A0"),
        Color.FromHex("#9FB1BF"),
        Color.FromHex("#C97E5B"),
    };

    public static readonly Color Roof = Color.FromHex("#6E7178");
    public static readonly Color Tower = Color.FromHex("#5B6B7D");
    public static readonly Color TowerGlass = Color.FromHex("#7F93A8");
    public static readonly Color WarningLight = Color.FromHex("#FF2A1F");

    public static readonly Color WaterNear = Color.FromHex("#2F7FB8");
    public static readonly Color WaterFar = Color.FromHex("#1D5A8A");
    /// <summary>
    /// BuildWater also takes this for the water missile's trail, at alpha 0.7, so a change here
    /// reaches beyond the water.
    /// </summary>
    public static readonly Color Foam = Color.FromHex("#E6F3FA");

    public static readonly Color CliffLight = Color.FromHex("#8A7B68");
    public static readonly Color CliffDark = Color.FromHex("#6F6252");
    public static readonly Color Hill = Color.FromHex("#7E8A5E");
    public static readonly Color HillDark = Color.FromHex("#687550");

    public static readonly Color AircraftWhite = Color.FromHex("#F4F6F8");
    public static readonly Color AircraftRed = Color.FromHex("#D8342C");
    public static readonly Color Canopy = Color.FromHex("#2A3440");

    /// <summary>
    /// The body colour of the standard missile and of the fast and water ones alike, since
    /// MissileModels.Rocket reads it too.
    /// </summary>
    public static readonly Color MissileGrey = Color.FromHex("#C9CDD2");
    /// <summary>
    /// Colours the fins in MissileTemplate; the fast and water missiles give their fins the trim
    /// colour instead.
    /// </summary>
    public static readonly Color MissileDark = Color.FromHex("#7D838B");
    public static readonly Color ExhaustOrange = Color.FromHex("#FF8A1F");
    /// <summary>
    /// Trims the fast missile's nose, band and fins; its flame has a colour of its own in
    /// MissileModels, so the two are tuned separately. ExhaustTeal does the same for the water
    /// missile.
    /// </summary>
    public static readonly Color ExhaustYellow = Color.FromHex("#F2C230");
    public static readonly Color ExhaustTeal = Color.FromHex("#2BB3B1");

    public static readonly Color HeliGreen = Color.FromHex("#4E7D3A");
    public static readonly Color HeliMarker = Color.FromHex("#A8E07A");
    public static readonly Color HeliBlack = Color.FromHex("#2B2D31");
    public static readonly Color RotorBlur = Color.FromHex("#DDDDDD", 0.5f);

    public static readonly Color ExplosionCore = Color.FromHex("#FFE08A");
    public static readonly Color ExplosionFire = Color.FromHex("#FF7A1A");
    public static readonly Color Smoke = Color.FromHex("#555555");
    public static readonly Color ExplosionFlash = Color.FromHex("#FFF8E6");
    public static readonly Color ExplosionEmber = Color.FromHex("#8A2A10");
    public static readonly Color Debris = Color.FromHex("#3A3B3F");
    public static readonly Color DebrisHot = Color.FromHex("#C9501C");

    public static readonly Color Contrail = new(1f, 1f, 1f, 0.7f);

    /// <summary>
    /// PanelDark, PanelSolid and Card share one RGB value and differ only in opacity (0.8, 0.92 and
    /// full), so a new panel shade has to be entered in all three.
    /// </summary>
    public static readonly Color PanelDark = Color.FromHex("#1B2330", 0.8f);
    public static readonly Color PanelSolid = Color.FromHex("#1B2330", 0.92f);

    /// <summary>Secondary buttons: lighter than the cards they sit on, so they read as buttons there.</summary>
    public static readonly Color ButtonSecondary = Color.FromHex("#34425A");

    /// <summary>A modal panel's card: opaque, so nothing shows through it.</summary>
    public static readonly Color Card = Color.FromHex("#1B2330");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    /// <summary>
    /// The same white as Text at 0.7 opacity, so its final shade depends on the panel behind it.
    /// </summary>
    public static readonly Color TextDim = Color.FromHex("#FFFFFF", 0.7f);
    public static readonly Color Accent = Color.FromHex("#FFB627");
    public static readonly Color AlertRed = Color.FromHex("#E0302A");

    /// <summary>A colour a little lighter or darker (k around 1) with its hue nudged by warm/cool.</summary>
    public static Color Tint(Color c, float k, float warm)
    {
        // Brightness scales all three channels, then warm is added to red and taken from blue, so
        // a negative warm cools the colour. With k 1.1 and warm 0.05, (0.8, 0.5, 0.4) becomes
        // (0.93, 0.55, 0.39). Each channel is clamped because the sums can leave 0 to 1: red 0.95
        // would reach 1.095 and is held at 1. Alpha passes through unchanged.
        return new Color(
            Math.Clamp(c.R * k + warm, 0f, 1f),
            Math.Clamp(c.G * k, 0f, 1f),
            Math.Clamp(c.B * k - warm, 0f, 1f),
            c.A);
    }
}
