/*
 * Checks that PNG files load as sprites and JSON files as atlases, through the static resource
 * lookup and without a world. The constructor registers the loaders, and each test writes its
 * files into a temporary folder and loads them by path without extension.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Counterweight.Engine.Tests.Documents;

public sealed class SpriteLoaderTests : IDisposable
{
    private readonly TempAssets m_Assets = new();
    private readonly LogCapture m_Log = new();

    public SpriteLoaderTests() => EngineBootstrap.RegisterLoaders();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Assets.Dispose();
    }

    /// <summary>Just the signature and the header chunk: enough for the size.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // 33 bytes are the 8-byte signature, the chunk's length and type at 4 bytes each, 13 bytes
        // of data and a 4-byte checksum. The data starts at 16 with width and height, high byte
        // first; the rest stays zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    [Fact]
    public void A_png_is_a_sprite_covering_the_whole_image()
    {
        m_Assets.WriteBytes("UI/Icon.png", PngHeader(64, 32));
        var s = Resources.Load<Sprite>("UI/Icon")!;
        Assert.Equal(("Icon", "UI/Icon", new Vector4(0, 0, 64, 32)), (s.Name, s.TexturePath, s.Rect));
        Assert.Null(Resources.Load<Sprite>("UI/Missing"));
    }

    [Fact]
    public void An_atlas_names_rectangles_of_its_image_and_is_read_once()
    {
        m_Assets.WriteBytes("UI/Sheet.png", PngHeader(128, 128));
        m_Assets.Write("UI/Sheet.json", """{ "sprites": { "star": [0, 0, 16, 16], "moon": [16, 0, 32, 8] } }""");
        // The image path counts from the atlas's own folder and loses its extension, giving
        // "UI/Pics/Big". That image is never written, so reading an atlas does not need it. An
        // atlas that names no image uses the one with its own name.
        m_Assets.Write("UI/Other.json", """{ "image": "Pics/Big.png", "sprites": { "dot": [1, 2, 3, 4] } }""");

        var atlas = Resources.Load<SpriteAtlas>("UI/Sheet")!;
        Assert.Same(atlas, Resources.Load<SpriteAtlas>("UI/Sheet"));
        Assert.Equal(new Vector4(16, 0, 32, 8), atlas.GetSprite("moon")!.Rect);
        Assert.Equal("UI/Sheet", atlas.GetSprite("star")!.TexturePath);
        // A sprite can also be reached by the atlas path plus its name, and is the same object.
        Assert.Same(atlas.GetSprite("star"), Resources.Load<Sprite>("UI/Sheet/star"));
        Assert.Equal("UI/Pics/Big", Resources.Load<SpriteAtlas>("UI/Other")!.GetSprite("dot")!.TexturePath);
    }

    /// <summary>
    /// The cases fail at different depths: a rectangle with three numbers, valid JSON without
    /// "sprites", and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": { "star": [0, 0, 16] } }""", "star")]
    [InlineData("""{ "frames": {} }""", "an atlas is")]
    [InlineData("""{ "sprites": """, "not valid JSON")]
    public void A_bad_atlas_is_null_with_one_error(string json, string expected)
    {
        m_Assets.Write("UI/Bad.json", json);
        Assert.Null(Resources.Load<SpriteAtlas>("UI/Bad"));
        var error = Assert.Single(m_Log.Errors);
        Assert.Contains("assets/UI/Bad.json", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Paths_cannot_leave_the_assets_folder()
    {
        // The file really exists just outside the folder, so a null result means that the path was
        // refused and not that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(m_Assets.Root)!, "outside.json"), "{}");
        Assert.Null(Resources.Load<TextAsset>("../outside"));
    }
}
