using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// Every picture the panels load by path is shipped, loads through the resource store at its documented size and
/// holds a real picture; the icon atlas has every glyph, white on transparency; every level row's icon resolves.
/// </summary>
public sealed class SpriteContractTests : ContentTestBase
{
    /// <summary>
    /// The path as the game passes it, without extension, then width and height in pixels; the
    /// sprite's rectangle must match them exactly.
    /// </summary>
    public static TheoryData<string, int, int> Pictures() => new()
    {
        { "Sprites/Title", 1024, 384 },
        { "Sprites/BeginBg", 1024, 384 },
        { "Sprites/BootBg", 1920, 1080 },
        { "Sprites/Guide01", 1280, 720 },
        { "Sprites/Guide02", 1280, 720 },
        { "Sprites/Guide01SC", 1280, 720 },
        { "Sprites/Guide02SC", 1280, 720 },
        { "Sprites/MuiceON", 128, 128 },
        { "Sprites/MuiceOff", 128, 128 },
        { "Sprites/ClickEffect", 128, 128 },
    };

    public static readonly string[] IconNames =
        ["Home", "Help", "Settings", "Confirm", "Close", "Back", "Play", "Next", "Retry", "Restart", "Lock", "Star", "Cut", "Combine", "Explorer", "Check"];

    /// <summary>
    /// Atlas sprites name the shared image, so the caller must combine this file with the sprite's
    /// Rect to find its pixels.
    /// </summary>
    private static string FileOf(Sprite s) => Path.Combine(ShippedAssets, s.TexturePath + ".png");

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_picture_loads_at_its_size_and_is_not_blank(string path, int width, int height)
    {
        var sprite = ResourceMgr.GetManager(LoadType.Resource)!.Load<Sprite>(path, AssetType.Sprite);
        Assert.NotNull(sprite);
        // Rect holds x, y, width and height in X, Y, Z and W; starting at 0, 0 means that the
        // sprite covers the file from its corner.
        Assert.Equal(new System.Numerics.Vector4(0, 0, width, height), sprite.Rect);
        var png = PngPixels.Read(FileOf(sprite));
        // More than a fiftieth must be visible: for 128 by 128 that is over 327 of 16384 pixels.
        Assert.True(png.VisibleIn(0, 0, width, height) > width * height / 50, $"{path} is almost empty");
        Assert.True(png.ColoursIn(0, 0, width, height) > 16, $"{path} is a flat placeholder");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_icon_atlas_holds_every_glyph_in_its_own_cell_white_on_transparency()
    {
        var atlas = Resources.Load<SpriteAtlas>("Sprites/Icons");
        Assert.NotNull(atlas);
        var png = PngPixels.Read(Path.Combine(ShippedAssets, "Sprites", "Icons.png"));
        var cells = new HashSet<(float, float)>();
        foreach (var name in IconNames)
        {
            var sprite = Resources.Load<Sprite>("Sprites/Icons/" + name);
            Assert.True(sprite != null, $"no icon {name}");
            var r = sprite.Rect;
            Assert.Equal((64f, 64f), (r.Z, r.W));
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Z <= png.Width && r.Y + r.W <= png.Height, $"{name} lies outside the image");
            // Add returns false for a corner already taken, which catches two names mapped to one
            // cell.
            Assert.True(cells.Add((r.X, r.Y)), $"{name} shares its cell");
            int x0 = (int)r.X, y0 = (int)r.Y;
            Assert.True(png.VisibleIn(x0, y0, 64, 64) > 200, $"{name} is empty");
            Assert.Equal(0, png.VisibleIn(x0, y0, 64, 1) + png.VisibleIn(x0, y0 + 63, 64, 1)); // nothing touches the cell's edge
            for (int y = y0; y < y0 + 64; y++)
            for (int x = x0; x < x0 + 64; x++)
            {
                var p = png[x, y];
                // Fainter pixels are left out, as their colour hardly shows; the rest may fall a
                // little short of pure white.
                if (p.A > 32) Assert.True(p.R > 240 && p.G > 240 && p.B > 240, $"{name} has a coloured pixel at ({x - x0}, {y - y0})");
            }
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_level_rows_icon_resolves_to_its_own_rendered_sprite()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets, "Jsons", "WiringTableTable.json")));
        var loader = ResourceMgr.GetManager(LoadType.Resource)!;
        // The texture path is part of the key, because the same corner in two atlas images is not
        // the same icon.
        var seen = new HashSet<(string, float, float)>();
        foreach (var row in doc.RootElement.GetProperty("WiringTableArray").EnumerateArray())
        {
            int id = row.GetProperty("Id").GetInt32();
            string path = row.GetProperty("ResPath").GetString()!;
            var sprite = loader.Load<Sprite>(path, AssetType.Atlas);
            // The id and path go into the message, since one test covers the whole table and stops
            // at the first bad row.
            Assert.True(sprite != null, $"level {id}: its icon {path} does not load (render the icons again: see assets/Sprites/README.md)");
            var png = PngPixels.Read(FileOf(sprite));
            var r = sprite.Rect;
            Assert.True(r.X + r.Z <= png.Width && r.Y + r.W <= png.Height, $"level {id}: its icon lies outside the atlas image");
            Assert.True(seen.Add((sprite.TexturePath, r.X, r.Y)), $"level {id} shares its icon with another level");
            // Counted within the icon's own rectangle, so neighbours in the atlas cannot make a
            // blank icon pass.
            Assert.True(png.ColoursIn((int)r.X, (int)r.Y, (int)r.Z, (int)r.W) > 64, $"level {id}: its icon is blank");
        }
        Assert.Empty(Errors);
    }
}
