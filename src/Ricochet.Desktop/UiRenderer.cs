using System.Numerics;
using Raylib_cs;
using Ricochet.Engine.UI;
using static Ricochet.Desktop.RaylibInterop;

namespace Ricochet.Desktop;

/// <summary>
/// Draws a <see cref="UiDrawList"/> over the scene: shapes as textured triangles over the sprite textures, labels
/// with the UI font. The list is in screen pixels with y up; raylib's 2D space has y down.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly SpriteTextures _sprites = new();
    private readonly FontSet _fonts;
    private readonly Utf8Buffer _utf8 = new();

    public UiRenderer(FontSet fonts) => _fonts = fonts;

    public void Draw(UiDrawList list)
    {
        float height = list.ScreenHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        List<UiDrawItem> items = list.Items;
        List<UiVertex> vertices = list.Vertices;
        for (int i = 0; i < items.Count; i++)
        {
            UiDrawItem item = items[i];
            if (item.Kind == UiDrawKind.Shape)
            {
                DrawShape(item, vertices, height);
            }
            else
            {
                DrawText(item, height);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _sprites.Dispose();

    private void DrawShape(in UiDrawItem item, List<UiVertex> vertices, float height)
    {
        // Triangles go down as quads with the last corner doubled: rlgl resets the texture when the batch
        // changes mode, and its text and textures are quads.
        Rlgl.SetTexture(_sprites[item.Sprite].Id);
        for (int t = 0; t + 2 < item.Count; t += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(Quads);
            for (int j = 0; j < 4; j++)
            {
                UiVertex v = vertices[item.First + t + Math.Min(j, 2)];
                Raylib_cs.Color c = ToRaylib(v.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void DrawText(in UiDrawItem item, float height)
    {
        UiText label = item.Label!;
        string text = label.Text;
        float size = item.FontPixels;
        if (size < 1f)
        {
            return;
        }

        float spacing = _fonts.Spacing(size);
        Font font = _fonts.Font;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }

        // Local frame of the rectangle: origin at its centre, x right, y down (raylib's way).
        Vector2 half = item.Size * 0.5f;
        float block = lines * size;
        int column = (int)label.Alignment % 3;
        int row = (int)label.Alignment / 3;
        float top = row switch
        {
            0 => -half.Y,
            1 => -block * 0.5f,
            _ => half.Y - block,
        };
        var center = new Vector2(item.Center.X, height - item.Center.Y);
        Raylib_cs.Color color = ToRaylib(item.Color);
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            _utf8.Encode(text.AsSpan(start, end - start));
            fixed (byte* p = _utf8.Bytes)
            {
                float width = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                float left = column switch
                {
                    0 => -half.X,
                    1 => -width * 0.5f,
                    _ => half.X - width,
                };
                var origin = new Vector2(-left, -(top + line * size));
                Raylib.DrawTextPro(font, (sbyte*)p, center, origin, -item.Angle, size, spacing, color);
            }

            start = end + 1;
        }
    }
}
