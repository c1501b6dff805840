/*
 * Draws debugging aids over a finished scene in two separate calls: DrawWorld for collider
 * outlines and rays in 3D, DrawText for the figures and the content folder in screen pixels.
 * Visible switches off the drawing in both, but DrawText still records the frame time while
 * hidden, so it has to be called every frame for the average to stay current. Buffers and lists
 * are kept between frames and refilled. The wrapped content line is a cache, rebuilt when its text
 * or the width changes.
 */
using System.Numerics;
using Raylib_cs;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using static Ricochet.Desktop.RaylibInterop;

namespace Ricochet.Desktop;

/// <summary>
/// The F3 overlay: the last frame's time and the average with its rate (<see cref="FrameStats"/>) in a corner, the
/// content folder read under them, collider outlines (green solid, yellow trigger, grey static) and this frame's ray
/// casts (red where they hit) drawn over the scene through the engine's camera.
/// </summary>
internal sealed unsafe class DebugOverlay
{
    private const int CircleSegments = 20;

    /// <summary>
    /// Kept between frames and refilled in each visible DrawWorld, so the list's storage is reused.
    /// </summary>
    private readonly List<ColliderOutline> _outlines = [];
    private readonly Utf8Buffer _utf8 = new();
    /// <summary>
    /// Room for the whole figures line: its fixed words take 39 characters, which leaves 121 for
    /// the five numbers.
    /// </summary>
    private readonly char[] _line = new char[160];
    private readonly FrameStats _frames = new();

    private const int ContentSize = 16;

    /// <summary>
    /// The wrapped pieces as UTF-8, each ending in a zero byte, ready to hand to raylib without
    /// encoding them again per frame.
    /// </summary>
    private readonly List<byte[]> _content = [];
    private string _contentLine = "";
    /// <summary>
    /// The width the cached pieces were broken for; -1 matches no real width and so forces a new
    /// wrap.
    /// </summary>
    private int _contentWrappedFor = -1;
    private float _contentWidth;

    public bool Visible { get; set; }

    /// <summary>The second line: which content folder the game read.</summary>
    public string ContentLine
    {
        get => _contentLine;
        set
        {
            _contentLine = value;
            // Wrapping needs the font and the width, which only DrawText has, so the setter just
            // marks the cache as stale.
            _contentWrappedFor = -1;
        }
    }

    /// <summary>Outlines and rays, in 3D through the frame's camera.</summary>
    public void DrawWorld(GameHost host, RenderFrame frame)
    {
        if (!Visible || frame.Camera is null)
        {
            return;
        }

        // This camera only opens raylib's 3D mode; the next two calls replace its matrices with
        // those of the frame, so the lines fall exactly where the scene was drawn.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(frame.Projection));
        Rlgl.SetMatrixModelView(ToRaylib(frame.View));
        // Without the depth test, outlines inside or behind meshes stay visible.
        Rlgl.DisableDepthTest();
        _outlines.Clear();
        host.Physics.GetColliderOutlines(_outlines);
        foreach (ColliderOutline o in _outlines)
        {
            // Trigger is tested before static, so a static trigger shows yellow.
            Raylib_cs.Color c = o.IsTrigger ? new Raylib_cs.Color(255, 220, 40, 255)
                : o.IsStatic ? new Raylib_cs.Color(170, 170, 170, 200)
                : new Raylib_cs.Color(60, 240, 90, 255);
            DrawOutline(o, c);
        }

        foreach (DebugRay ray in host.Physics.DebugRays)
        {
            Raylib_cs.Color c = ray.Hit ? new Raylib_cs.Color(255, 60, 60, 255) : new Raylib_cs.Color(255, 160, 160, 160);
            Raylib.DrawLine3D(ray.Origin, ray.End, c);
        }

        // Raylib collects lines in a batch, so they are flushed here while the frame's matrices
        // and the disabled depth test still apply. Turning the test on first would let the scene
        // hide them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
    }

    /// <summary>The numbers, in the top-left corner, and the content folder under them (broken to fit <paramref name="width"/>).</summary>
    public void DrawText(FontSet fonts, float frameSeconds, int instances, int uiItems, int width)
    {
        // Comes before the visibility check so that the average is already filled when the overlay
        // is opened.
        _frames.Add(frameSeconds);
        if (!Visible)
        {
            return;
        }

        var span = new Span<char>(_line);
        int n = 0;
        Append(span, ref n, "frame ");
        Append(span, ref n, _frames.LastMs, 2);
        Append(span, ref n, " ms  avg ");
        Append(span, ref n, _frames.AverageMs, 2);
        Append(span, ref n, " ms (");
        Append(span, ref n, _frames.AverageFps, 0);
        Append(span, ref n, " fps)  meshes ");
        Append(span, ref n, instances, 0);
        Append(span, ref n, "  ui ");
        Append(span, ref n, uiItems, 0);
        _utf8.Encode(span[..n]);
        Raylib.DrawRectangle(6, 6, 560, 30, new Raylib_cs.Color(0, 0, 0, 150));
        fixed (byte* p = _utf8.Bytes)
        {
            Raylib.DrawTextEx(fonts.Font, (sbyte*)p, new Vector2(12, 10), 20, fonts.Spacing(20), new Raylib_cs.Color(255, 255, 255, 255));
        }

        if (_contentLine.Length == 0)
        {
            return;
        }

        if (_contentWrappedFor != width)
        {
            WrapContent(fonts, width);
        }

        int lineHeight = ContentSize + 4;
        // The backdrop starts 6 pixels left of the text and is 12 wider than the longest piece,
        // which gives an even margin on both sides. Two pieces make it 44 pixels high.
        Raylib.DrawRectangle(6, 38, (int)_contentWidth + 12, _content.Count * lineHeight + 4, new Raylib_cs.Color(0, 0, 0, 150));
        for (int i = 0; i < _content.Count; i++)
        {
            fixed (byte* p = _content[i])
            {
                Raylib.DrawTextEx(fonts.Font, (sbyte*)p, new Vector2(12, 42 + i * lineHeight), ContentSize, fonts.Spacing(ContentSize),
                    new Raylib_cs.Color(210, 220, 235, 255));
            }
        }
    }

    /// <summary>Encodes the content line's pieces for this width; only when the width or the line changes.</summary>
    private void WrapContent(FontSet fonts, int width)
    {
        _contentWrappedFor = width;
        _content.Clear();
        _contentWidth = 0f;
        // The column count is an estimate that takes a character as 0.55 of the font size, with 12
        // pixels kept free on each side: a width of 540 gives 516 / 8.8, so 58 columns. It never
        // drops below 20, however narrow the window.
        foreach (string line in ErrorScreen.Wrap(_contentLine, Math.Max(20, (int)((width - 24) / (ContentSize * 0.55f)))))
        {
            // The extra byte stays zero and ends the string for raylib, which reads up to the
            // terminator.
            byte[] bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, bytes);
            _content.Add(bytes);
            fixed (byte* p = bytes)
            {
                // The backdrop uses the measured width, since the column count above only
                // approximates it.
                _contentWidth = MathF.Max(_contentWidth, Raylib.MeasureTextEx(fonts.Font, (sbyte*)p, ContentSize, fonts.Spacing(ContentSize)).X);
            }
        }
    }

    /// <summary>
    /// Writes at position n and moves n past the text, so successive calls build one line without
    /// allocating strings.
    /// </summary>
    private static void Append(Span<char> into, ref int n, string text)
    {
        text.AsSpan().CopyTo(into[n..]);
        n += text.Length;
    }

    /// <summary>
    /// Zero decimals prints a rounded whole number and any other count prints two. Integer
    /// arguments arrive converted to float, exact up to 16,777,216. The invariant culture keeps the
    /// decimal point a dot.
    /// </summary>
    private static void Append(Span<char> into, ref int n, float value, int decimals)
    {
        value.TryFormat(into[n..], out int written, decimals == 0 ? "0" : "0.00", System.Globalization.CultureInfo.InvariantCulture);
        n += written;
    }

    /// <summary>
    /// Issues lines in world space, so it must run between BeginMode3D and EndMode3D.
    /// </summary>
    private static void DrawOutline(in ColliderOutline o, Raylib_cs.Color c)
    {
        switch (o.Kind)
        {
            case ColliderShapeKind.Box:
            {
                Vector3 h = o.Size * 0.5f;
                Span<Vector3> corners = stackalloc Vector3[8];
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of the index choose the sign on X, Y and Z: corner 5,
                    // binary 101, lies at +X, -Y, +Z.
                    var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                    corners[i] = o.Position + Vector3.Transform(local, o.Rotation);
                }

                for (int i = 0; i < 8; i++)
                {
                    for (int bit = 1; bit < 8; bit <<= 1)
                    {
                        // Two corners share an edge when their indices differ in one bit. Drawing
                        // only from the corner where that bit is clear gives each of the 12 edges
                        // once; corner 0 connects to 1, 2 and 4.
                        if ((i & bit) == 0)
                        {
                            Raylib.DrawLine3D(corners[i], corners[i | bit], c);
                        }
                    }
                }

                break;
            }

            case ColliderShapeKind.Sphere:
                Rings(o.Position, o.Rotation, o.Radius, c);
                break;
            default:
            {
                // Height includes both round ends, so this is the distance from the middle to each
                // end's centre: height 2 and radius 0.5 give 0.5. A height below the diameter
                // gives 0, and the shape collapses to a sphere.
                float straight = MathF.Max(0f, o.Height * 0.5f - o.Radius);
                Vector3 up = Vector3.Transform(Vector3.UnitY, o.Rotation) * straight;
                Rings(o.Position + up, o.Rotation, o.Radius, c);
                Rings(o.Position - up, o.Rotation, o.Radius, c);
                // Four lines, a quarter turn apart, join the two ends along the sides.
                for (int k = 0; k < 4; k++)
                {
                    float a = k * MathF.PI / 2f;
                    Vector3 side = Vector3.Transform(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * o.Radius, o.Rotation);
                    Raylib.DrawLine3D(o.Position + up + side, o.Position - up + side, c);
                }

                break;
            }
        }
    }

    /// <summary>Three great circles of a sphere.</summary>
    private static void Rings(Vector3 center, Quaternion rotation, float radius, Raylib_cs.Color c)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 previous = default;
            // The bound is inclusive: 21 points make 20 segments of 18 degrees, and the last point
            // returns to the first to close the circle. The first point only sets where the next
            // line starts.
            for (int s = 0; s <= CircleSegments; s++)
            {
                float a = s * MathF.Tau / CircleSegments;
                float x = MathF.Cos(a) * radius, y = MathF.Sin(a) * radius;
                Vector3 local = axis switch
                {
                    0 => new Vector3(x, y, 0f),
                    1 => new Vector3(x, 0f, y),
                    _ => new Vector3(0f, x, y),
                };
                Vector3 p = center + Vector3.Transform(local, rotation);
                if (s > 0)
                {
                    Raylib.DrawLine3D(previous, p, c);
                }

                previous = p;
            }
        }
    }
}
