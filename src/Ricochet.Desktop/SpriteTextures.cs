/*
 * Turns each sprite shape's coverage into a white texture that can be tinted by vertex colour. The
 * constructor rasterizes and uploads every shape, the indexer hands the textures out, and Dispose
 * unloads them, so all of it needs a live graphics context.
 */
using Raylib_cs;
using Ricochet.Engine.UI;

namespace Ricochet.Desktop;

/// <summary>One white texture per sprite shape, its alpha the shape's coverage; made once at start-up.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int Size = 128;

    private readonly Texture2D[] _textures;

    public SpriteTextures()
    {
        SpriteShape[] shapes = Enum.GetValues<SpriteShape>();
        // Indexed by enum value, so the SpriteShape values must run from 0 without gaps.
        _textures = new Texture2D[shapes.Length];
        var alpha = new byte[Size * Size];
        foreach (SpriteShape shape in shapes)
        {
            SpriteShapes.Rasterize(shape, Size, alpha);
            var pixels = (byte*)Raylib.MemAlloc(Size * Size * 4);
            for (int i = 0; i < alpha.Length; i++)
            {
                // Colour stays white even where alpha is 0, so filtering does not pull dark
                // fringes into the edges.
                pixels[i * 4] = 255;
                pixels[i * 4 + 1] = 255;
                pixels[i * 4 + 2] = 255;
                pixels[i * 4 + 3] = alpha[i];
            }

            var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            // The texture has its own copy by now; this frees the pixels allocated above.
            Raylib.UnloadImage(image);
            // Mipmaps must exist before trilinear filtering is chosen, since it blends between
            // them.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            _textures[(int)shape] = texture;
        }
    }

    public Texture2D this[SpriteShape shape] => _textures[(int)shape];

    public void Dispose()
    {
        foreach (Texture2D t in _textures)
        {
            Raylib.UnloadTexture(t);
        }
    }
}
