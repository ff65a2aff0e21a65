/*
 * Paints small textures pixel by pixel in code and registers them as sprites, so no image files
 * are read for them. GameContent.RegisterContent calls Register with the flag names from the
 * settings, and each name becomes a three-band flag coloured from the table. A fixed set of four
 * weapon icons follows, whatever names were passed. Both painters give the texture and the sprite
 * the same name.
 */
namespace Qentor.Game.Content;

/// <summary>Sprites the settings name, drawn by the game itself: country flags and weapon icons.</summary>
public static class ContentSprites
{
    private const int FlagWidth = 48;
    private const int FlagHeight = 32;

    // Three bands per flag, top to bottom (or left to right when vertical): enough to tell them apart.
    private static readonly Dictionary<string, (string[] Bands, bool Vertical)> Flags = new()
    {
        ["Brazil"] = (["#009C3B", "#FFDF00", "#009C3B"], false),
        ["Canada"] = (["#D80621", "#FFFFFF", "#D80621"], true),
        ["China"] = (["#DE2910", "#DE2910", "#FFDE00"], false),
        ["France"] = (["#0055A4", "#FFFFFF", "#EF4135"], true),
        ["Germany"] = (["#000000", "#DD0000", "#FFCE00"], false),
        ["India"] = (["#FF9933", "#FFFFFF", "#138808"], false),
        ["Italy"] = (["#009246", "#FFFFFF", "#CE2B37"], true),
        ["Japan"] = (["#FFFFFF", "#BC002D", "#FFFFFF"], false),
        ["Mexico"] = (["#006847", "#FFFFFF", "#CE1126"], true),
        ["Nigeria"] = (["#008751", "#FFFFFF", "#008751"], true),
        ["Poland"] = (["#FFFFFF", "#FFFFFF", "#DC143C"], false),
        ["SouthKorea"] = (["#FFFFFF", "#CD2E3A", "#0047A0"], false),
        ["Spain"] = (["#AA151B", "#F1BF00", "#AA151B"], false),
        ["Sweden"] = (["#006AA7", "#FECC00", "#006AA7"], false),
        ["Turkey"] = (["#E30A17", "#FFFFFF", "#E30A17"], true),
        ["UnitedKingdom"] = (["#012169", "#C8102E", "#012169"], false),
        ["UnitedStates"] = (["#B22234", "#FFFFFF", "#3C3B6E"], false),
    };

    public static void Register(IEnumerable<string> flagNames)
    {
        foreach (var name in flagNames)
        {
            // A name missing from the table still gets a sprite, in grey bands, instead of
            // stopping the start; the lookup is case-sensitive.
            var (bands, vertical) = Flags.TryGetValue(name, out var f) ? f : (["#888888", "#CCCCCC", "#888888"], false);
            Resources.Register(Flag(name, bands, vertical));
        }
        foreach (var icon in new[] { "Icon_Pistol", "Icon_Assault", "Icon_Shotgun", "Icon_Sniper" })
        {
            Resources.Register(WeaponIcon(icon));
        }
    }

    private static Sprite Flag(string name, string[] bands, bool vertical)
    {
        var texture = new Texture2D(FlagWidth, FlagHeight) { Name = name };
        var colors = bands.Select(Color.FromHex).ToArray();
        for (int y = 0; y < FlagHeight; y++)
        {
            for (int x = 0; x < FlagWidth; x++)
            {
                // Integer division maps a pixel to band 0, 1 or 2, so bands needs at least three
                // entries. Vertical: x 15 gives 45 / 48 = 0, x 16 gives 1. Horizontal rows count
                // up from the bottom, hence the flip: y 31 gives band 0, y 0 gives 93 / 32 = 2.
                int band = vertical ? x * 3 / FlagWidth : (FlagHeight - 1 - y) * 3 / FlagHeight;
                texture.SetPixel(x, y, colors[band]);
            }
        }
        return Sprite.Create(texture, name);
    }

    // A plain gun silhouette whose barrel length tells the weapons apart.
    private static Sprite WeaponIcon(string name)
    {
        const int w = 128, h = 64;
        // Icon_Assault takes the default of 96, as would a new icon without its own case. The body
        // starts at x 8, so a length above 120 would be cut off at the texture's edge.
        int barrel = name switch { "Icon_Pistol" => 40, "Icon_Shotgun" => 80, "Icon_Sniper" => 112, _ => 96 };
        var texture = new Texture2D(w, h) { Name = name };
        var ink = Color.White;
        var clear = new Color(1f, 1f, 1f, 0f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool body = x >= 8 && x < 8 + barrel && y >= 36 && y < 46;
                // The grip overlaps the body in rows 36 to 39, which joins the two into one shape.
                bool grip = x >= 12 && x < 26 && y >= 14 && y < 40;
                texture.SetPixel(x, y, body || grip ? ink : clear);
            }
        }
        return Sprite.Create(texture, name);
    }
}
