using Raylib_cs;

namespace Furrow.Desktop.UiDrawing;

/// <summary>
/// Fonts for labels: a TrueType face from the system (DejaVu Sans and friends) rasterised at the pixel size a
/// label is drawn at, kept in a small cache; raylib's built-in font when no face is found.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxFonts = 24;
    private const int MinSize = 6, MaxSize = 160;

    private static readonly string[] RegularNames = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf"];
    private static readonly string[] BoldNames = ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf"];

    private readonly Dictionary<(bool Bold, int Size), (Font Font, long Used)> _fonts = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private long _clock;

    public string? RegularPath { get; }
    public string? BoldPath { get; }

    /// <summary>True when the bold look comes from a real bold face (otherwise it is drawn twice, a pixel apart).</summary>
    public bool HasBoldFace => BoldPath is not null;

    public FontCache(IEnumerable<string>? searchRoots = null)
    {
        var roots = (searchRoots ?? DefaultRoots()).Where(Directory.Exists).ToArray();
        RegularPath = Find(roots, RegularNames);
        BoldPath = RegularPath is null ? null : Find(roots, BoldNames);
    }

    private static IEnumerable<string> DefaultRoots()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0) yield return Path.Combine(home, ".local", "share", "fonts");
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (win.Length > 0) yield return win;
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    internal static string? Find(string[] roots, string[] names)
    {
        foreach (var name in names)
            foreach (var root in roots)
            {
                try
                {
                    var hit = Directory.EnumerateFiles(root, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }).FirstOrDefault();
                    if (hit is not null) return hit;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        return null;
    }

    /// <summary>Printable ASCII, Latin-1 and the few typographic marks game texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var l = new List<int>();
        for (int c = 32; c < 127; c++) l.Add(c);
        for (int c = 160; c < 256; c++) l.Add(c);
        l.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return l.ToArray();
    }

    public static int Quantise(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);

    /// <summary>The font to draw at this pixel size; <paramref name="fakeBold"/> is set when bold must be simulated.</summary>
    public Font Get(bool bold, int size, out bool fakeBold)
    {
        fakeBold = bold && !HasBoldFace;
        if (RegularPath is null) return Raylib.GetFontDefault();
        bool useBold = bold && HasBoldFace;
        var key = (useBold, size);
        _clock++;
        if (_fonts.TryGetValue(key, out var f))
        {
            _fonts[key] = (f.Font, _clock);
            return f.Font;
        }
        if (_fonts.Count >= MaxFonts) EvictOldest();
        var font = Raylib.LoadFontEx(useBold ? BoldPath! : RegularPath, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = (font, _clock);
        return font;
    }

    private void EvictOldest()
    {
        var oldest = _fonts.MinBy(kv => kv.Value.Used);
        Unload(oldest.Value.Font);
        _fonts.Remove(oldest.Key);
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Unload(f.Font);
        _fonts.Clear();
    }
}
