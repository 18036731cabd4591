/*
 * Holds the fixed colour and light settings for each time of day and hands them out in two forms.
 * A look is an immutable record that nests its own water palette, so sky, fog, sun and sea are
 * chosen together by one index. Lookups return the shared record itself, while the sky table is
 * built from the same array by copying all but the water into the lighting manager's entries. Both
 * forms keep the array's order, so an index means the same look in either.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>The colours of the water under one sky.</summary>
public sealed record WaterPalette(
    Color Lane, Color LaneEdge, Color Near, Color Far, Color Foam, Color Highlight, Color RopeA, Color RopeB);

/// <summary>
/// One time of day: sky gradient, fog, sun and ambient, and the water that goes with it.
/// Index = <see cref="SkyBoxType"/>.
/// </summary>
public sealed record WorldLook(
    string Name,
    Color SkyTop, Color SkyHorizon, Color SkyBottom, float SkyExponent,
    Color Fog, float FogStart, float FogEnd,
    Color Sun, float SunIntensity, Vector3 SunEuler, Color Ambient,
    WaterPalette Water);

/// <summary>
/// The position in the array is the only key: inserting or reordering looks changes what every
/// stored index or enum value selects, so a new look belongs at the end.
/// </summary>
public static class WorldLooks
{
    /// <summary>
    /// Turns 0 to 255 channels into 0 to 1 floats with full alpha, so C(255, 180, 120) gives about
    /// (1, 0.71, 0.47, 1). Nothing is clamped here.
    /// </summary>
    static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>Day, sunset, dusk, night, storm.</summary>
    public static readonly WorldLook[] All =
    {
        new("Day",
            C(70, 150, 235), C(200, 232, 250), C(120, 200, 225), 1.6f,
            C(190, 228, 245), 70, 230,
            C(255, 248, 235), 0.75f, new Vector3(55, -30, 0), C(150, 160, 175),
            new WaterPalette(C(70, 205, 230), C(120, 225, 240), C(30, 150, 205), C(80, 185, 225),
                C(250, 255, 255), C(170, 235, 250), C(250, 80, 60), C(255, 255, 255))),
        new("Sunset",
            C(85, 95, 175), C(255, 180, 120), C(230, 140, 120), 1.8f,
            C(250, 175, 135), 60, 210,
            C(255, 190, 140), 0.8f, new Vector3(25, -40, 0), C(165, 130, 140),
            new WaterPalette(C(60, 170, 200), C(120, 200, 215), C(40, 100, 150), C(205, 140, 140),
                C(255, 235, 215), C(255, 200, 150), C(255, 200, 60), C(255, 255, 255))),
        new("Dusk",
            C(40, 50, 120), C(175, 140, 190), C(110, 105, 160), 1.5f,
            C(165, 140, 185), 55, 200,
            C(215, 190, 235), 0.6f, new Vector3(30, 30, 0), C(120, 115, 160),
            new WaterPalette(C(60, 140, 190), C(110, 175, 210), C(35, 70, 130), C(135, 120, 175),
                C(230, 235, 255), C(185, 175, 240), C(255, 120, 200), C(240, 240, 255))),
        new("Night",
            C(8, 14, 45), C(45, 70, 130), C(25, 40, 85), 1.4f,
            C(40, 62, 115), 45, 170,
            C(170, 195, 255), 0.55f, new Vector3(50, 20, 0), C(85, 100, 150),
            new WaterPalette(C(40, 120, 170), C(80, 170, 210), C(15, 45, 95), C(35, 58, 110),
                C(200, 235, 255), C(120, 190, 255), C(90, 255, 200), C(220, 240, 255))),
        new("Storm",
            C(70, 80, 95), C(150, 160, 170), C(105, 118, 128), 1.2f,
            C(140, 150, 160), 40, 160,
            C(225, 230, 240), 0.5f, new Vector3(60, -10, 0), C(135, 140, 150),
            new WaterPalette(C(75, 150, 165), C(120, 180, 190), C(40, 85, 105), C(120, 135, 148),
                C(235, 240, 245), C(190, 215, 225), C(255, 160, 40), C(245, 245, 245))),
    };

    public static WorldLook For(SkyBoxType type) => For((int)type);
    /// <summary>
    /// An index outside the array falls back to the first look instead of throwing: with five
    /// looks, 4 gives Storm, while -1 and 5 both give Day.
    /// </summary>
    public static WorldLook For(int index) => All[index >= 0 && index < All.Length ? index : 0];

    /// <summary>The sky table of the lighting manager, one entry per look.</summary>
    public static SkyBoxData[] SkyTable()
    {
        // Each call makes a new table with new sky materials, so a caller should keep the result
        // rather than ask again per frame.
        var table = new SkyBoxData[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            var l = All[i];
            // The fog colour also serves as skyColor, and the look's name only ends up in the
            // material's name, as in "SkyDay".
            table[i] = new SkyBoxData
            {
                skyBoxMat = new SkyMaterial(l.SkyTop, l.SkyHorizon, l.SkyBottom, "Sky" + l.Name) { Exponent = l.SkyExponent },
                skyColor = l.Fog,
                fogStart = l.FogStart,
                fogEnd = l.FogEnd,
                lightColor = l.Sun,
                lightIntensity = l.SunIntensity,
                lightEuler = l.SunEuler,
                ambientColor = l.Ambient,
            };
        }
        return table;
    }
}
