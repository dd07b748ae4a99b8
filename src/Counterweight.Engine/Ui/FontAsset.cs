using System.Collections.Concurrent;

namespace Counterweight.Engine.Ui;

/// <summary>
/// A font a label draws with: a name and the resource path of its TTF/OTF file. Loaded by path convention:
/// Resources.Load&lt;FontAsset&gt;("Fonts/NotoSansSC") gives the font for assets/Fonts/NotoSansSC.ttf (or .otf),
/// the same instance for the same path; null, with an error, when there is no such file.
/// The window backend reads <see cref="FilePath"/> to load glyphs and may set <see cref="Metrics"/> for exact
/// measuring; without it labels use <see cref="FontMetrics.Default"/>.
/// </summary>
public sealed class FontAsset
{
    // Per run: the window backend hangs its measuring on the font, which is that run's.
    private sealed class FontCache : ConcurrentDictionary<string, FontAsset> { }
    private static FontCache Cache => RunContext.Current.Cache<FontCache>();

    public FontAsset(string name, string path, string? filePath = null)
    {
        Name = name;
        Path = path;
        FilePath = filePath;
    }

    public string Name { get; }
    /// <summary>Resource path without extension, e.g. "Fonts/NotoSansSC".</summary>
    public string Path { get; }
    /// <summary>The font file on disk, when it was found.</summary>
    public string? FilePath { get; }
    /// <summary>Measuring for this font, set by the window backend; null uses the default metrics.</summary>
    public IFontMetrics? Metrics { get; set; }

    public override string ToString() => $"FontAsset({Name})";

    internal static void RegisterLoader() => Resources.Register<FontAsset>(Load);

    private static FontAsset? Load(string path)
    {
        if (Cache.TryGetValue(path, out var cached)) return cached;
        var file = Resources.FindFile(path, ".ttf", ".otf");
        if (file == null)
        {
            Log.Error($"font {path}: no {path}.ttf or {path}.otf under {Resources.Root}");
            return null;
        }
        return Cache.GetOrAdd(path, p => new FontAsset(System.IO.Path.GetFileName(p), p, file));
    }
}

internal static class UiModule
{
    // The loader must be in place before any document asks for a font, whichever UI class is touched first.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => FontAsset.RegisterLoader();
#pragma warning restore CA2255
}
