using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Ricochet.Desktop;

/// <summary>
/// A small panel over the bottom of the game listing problems, so a level author sees why an F5 edit did not take
/// while the last clean read keeps playing. It stays until cleared (a clean reload). Lines are encoded when shown
/// or when the window's width changes, never per frame.
/// </summary>
internal sealed unsafe class MessagePanel
{
    private const int FontSize = 16;
    private const int LineHeight = FontSize + 4;
    private const int Margin = 10;

    private static readonly Color Backdrop = new(20, 22, 30, 228);
    private static readonly Color TitleColour = new(255, 138, 122, 255);
    private static readonly Color TextColour = new(226, 232, 240, 255);
    private static readonly Color NoteColour = new(148, 163, 184, 255);

    private readonly List<(byte[] Text, Color Colour)> _encoded = [];
    private string _title = "";
    private string _note = "";
    private List<string> _messages = [];
    private int _wrappedFor = -1;

    /// <summary>True while there is something to show.</summary>
    public bool Visible => _messages.Count > 0;

    /// <summary>The title line shown (empty when hidden).</summary>
    public string Title => Visible ? _title : "";

    /// <summary>The problems shown, one per entry before wrapping.</summary>
    public IReadOnlyList<string> Messages => _messages;

    /// <summary>Shows <paramref name="messages"/> under <paramref name="title"/> and a grey <paramref name="note"/>.</summary>
    public void Show(string title, string note, IEnumerable<string> messages)
    {
        _title = title;
        _note = note;
        _messages = [.. messages];
        _wrappedFor = -1;
    }

    public void Clear()
    {
        _messages = [];
        _encoded.Clear();
        _wrappedFor = -1;
    }

    public void Draw(FontSet fonts, int width, int height)
    {
        if (!Visible || width < 4 * Margin)
        {
            return;
        }

        if (_wrappedFor != width)
        {
            Wrap(width, height);
        }

        int panelHeight = _encoded.Count * LineHeight + 2 * Margin;
        int top = height - panelHeight;
        Raylib.DrawRectangle(0, top, width, panelHeight, Backdrop);
        float spacing = fonts.Spacing(FontSize);
        for (int i = 0; i < _encoded.Count; i++)
        {
            fixed (byte* p = _encoded[i].Text)
            {
                Raylib.DrawTextEx(fonts.Font, (sbyte*)p, new Vector2(Margin, top + Margin + i * LineHeight), FontSize, spacing, _encoded[i].Colour);
            }
        }
    }

    /// <summary>Breaks the lines for <paramref name="width"/> and keeps to 40 % of the height, saying how many were left out.</summary>
    private void Wrap(int width, int height)
    {
        _wrappedFor = width;
        int columns = Math.Max(20, (int)((width - 2 * Margin) / (FontSize * 0.55f)));
        int room = Math.Max(4, (int)(height * 0.4f) / LineHeight);
        var lines = new List<(string Text, Color Colour)>();
        lines.AddRange(ErrorScreen.Wrap(_title, columns).Select(l => (l, TitleColour)));
        lines.AddRange(ErrorScreen.Wrap(_note, columns).Select(l => (l, NoteColour)));
        foreach (string m in _messages)
        {
            lines.AddRange(ErrorScreen.Wrap(m, columns).Select(l => (l, TextColour)));
        }

        if (lines.Count > room)
        {
            int left = lines.Count - (room - 1);
            lines.RemoveRange(room - 1, left);
            lines.Add(($"... {left} more line(s) on standard error", NoteColour));
        }

        _encoded.Clear();
        foreach ((string text, Color colour) in lines)
        {
            byte[] bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _encoded.Add((bytes, colour));
        }
    }
}
