using Raylib_cs;
using Ricochet.Engine.Hosting;

namespace Ricochet.Desktop;

/// <summary>The UI font: a system TrueType font found through fontconfig, else raylib's built-in one.</summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; text draws scaled from it.</summary>
    public const int BaseSize = 64;

    private readonly bool _owned;

    public FontSet(EngineLog log)
    {
        string? path = FontLocator.FindSans();
        if (path is not null)
        {
            Font font = Raylib.LoadFontEx(path, BaseSize, null!, 0);
            if (Raylib.IsFontValid(font))
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                Path = path;
                _owned = true;
                return;
            }
        }

        log.Warn("no TrueType font found through fontconfig (fc-match); using raylib's built-in font");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Extra space between letters for a font size.</summary>
    public float Spacing(float size) => _owned ? size * 0.01f : size / 10f;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
