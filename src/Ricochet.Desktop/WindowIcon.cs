using Raylib_cs;

namespace Ricochet.Desktop;

/// <summary>
/// The window's icon, drawn by the program: a gold spinning chakram with six saw teeth on a dark disc, smoothed
/// at each size the desktop asks for (taskbars use the small ones, switchers the large).
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>Sizes handed to the window, in pixels a side.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64];

    private const int Teeth = 6;
    private const int Samples = 4;

    /// <summary>Sets the icon of the open window.</summary>
    public static void Apply()
    {
        var images = new Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            int size = Sizes[i];
            byte[] rgba = Pixels(size);
            var data = (byte*)Raylib.MemAlloc((uint)rgba.Length);
            rgba.AsSpan().CopyTo(new Span<byte>(data, rgba.Length));
            images[i] = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        fixed (Image* p = images)
        {
            Raylib.SetWindowIcons(p, images.Length);
        }

        foreach (Image image in images)
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The icon at <paramref name="size"/> pixels a side, as RGBA bytes, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Average a few samples a pixel so the teeth and ring stay smooth at 16 pixels too.
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / size - 0.5f;
                        float v = (y + (sy + 0.5f) / Samples) / size - 0.5f;
                        (float cr, float cg, float cb, float ca) = At(u, v);
                        r += cr * ca;
                        g += cg * ca;
                        b += cb * ca;
                        a += ca;
                    }
                }

                int o = (y * size + x) * 4;
                float n = Samples * Samples;
                rgba[o] = Byte(a > 0f ? r / a : 0f);
                rgba[o + 1] = Byte(a > 0f ? g / a : 0f);
                rgba[o + 2] = Byte(a > 0f ? b / a : 0f);
                rgba[o + 3] = Byte(a / n);
            }
        }

        return rgba;
    }

    /// <summary>Colour at a point of the icon, from its centre (-0.5 to 0.5 across).</summary>
    private static (float R, float G, float B, float A) At(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d > 0.5f)
        {
            return (0f, 0f, 0f, 0f);
        }

        // Saw teeth: the blade's rim steps out and falls back six times around, leaning one way as it spins.
        float turn = (MathF.Atan2(v, u) / MathF.Tau + 1f) * Teeth % 1f;
        float rim = 0.30f + 0.14f * turn;
        if (d < 0.085f)
        {
            return (0.11f, 0.13f, 0.21f, 1f);
        }

        if (d < 0.19f)
        {
            return (1f, 0.93f, 0.62f, 1f);
        }

        if (d < rim)
        {
            float shade = 0.8f + 0.2f * turn;
            return (1f * shade, 0.82f * shade, 0.30f * shade, 1f);
        }

        return (0.11f, 0.13f, 0.21f, 1f);
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
