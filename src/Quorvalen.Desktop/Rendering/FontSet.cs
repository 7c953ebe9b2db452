using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// A typeface loaded at several sizes; text is drawn from the smallest atlas at least as large as asked, so
/// small and large texts are both crisp (bilinear filtering only ever shrinks glyphs a little).
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [18, 26, 38, 56, 84, 124];
    private readonly FontAtlas[] atlases;

    private FontSet(FontAtlas[] atlases, string source)
    {
        this.atlases = atlases;
        Source = source;
    }

    /// <summary>The font file, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Loads <paramref name="path"/> at every size; raylib's built-in font when it is null or fails to load.</summary>
    public static FontSet Load(string? path, EngineLog log)
    {
        if (path is not null)
        {
            var codepoints = Codepoints();
            var loaded = new List<FontAtlas>();
            foreach (var size in Sizes)
            {
                var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.Texture.Id == Rlgl.GetTextureIdDefault() || font.BaseSize != size)
                {
                    log.Warning($"Could not load font {path} at {size} px.");
                    foreach (var a in loaded)
                        Raylib.UnloadFont(a.Font);
                    loaded.Clear();
                    break;
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                loaded.Add(new FontAtlas(font, owned: true));
            }

            if (loaded.Count > 0)
                return new FontSet([.. loaded], path);
        }

        log.Warning("No TrueType font found; using raylib's built-in font (install fonts-dejavu-core or set QUORVALEN_FONT).");
        var builtIn = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(builtIn.Texture, TextureFilter.Point);
        return new FontSet([new FontAtlas(builtIn, owned: false)], "built-in");
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with.</summary>
    public FontAtlas Pick(float pixelSize)
    {
        foreach (var a in atlases)
        {
            if (a.BaseSize >= pixelSize * 0.97f)
                return a;
        }

        return atlases[^1];
    }

    public void Dispose()
    {
        foreach (var a in atlases)
        {
            if (a.Owned)
                Raylib.UnloadFont(a.Font);
        }
    }

    // What the interface draws (names with accents, the game's symbols); anything else is refused where typed.
    private static int[] Codepoints() => [.. TextGlyphs.Codepoints];
}
