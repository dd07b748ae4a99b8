namespace Counterweight.ArtGen;

/// <summary>
/// Where the pictures come from and go: the font, levels and models are read from this repository's assets folder;
/// the pictures are written there too, or under the folder given with --out (same layout). --assets DIR reads
/// another assets folder (and writes there unless --out says otherwise).
/// </summary>
internal static class Assets
{
    public static string Root { get; set; } = FindAssets();
    public static string Out { get; set; } = Root;

    public static string FontFile => Path.Combine(Root, "Fonts", "WenQuanYiMicroHei.ttf");

    public static string Sprite(string name) => Path.Combine(Out, "Sprites", name + ".png");

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Counterweight.slnx"))) return Path.Combine(dir.FullName, "assets");
        return Path.GetFullPath("assets");
    }
}
