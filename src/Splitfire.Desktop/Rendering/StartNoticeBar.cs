using System.Diagnostics;
using System.Numerics;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// The start notice across the top of the view, over the game: its heading, each file's full
/// path (broken at the folder separators to fit), and two controls, one opening the folder that
/// holds the files and one closing the notice. It stays until closed, at most
/// <see cref="Seconds"/>; a press on it is its own and never reaches the game below, and so is
/// the first Back (Esc, the pad's B) while it shows, which closes it.
/// </summary>
public sealed class StartNoticeBar(StartNotice notice, Action<string> openFolder)
{
    public const double Seconds = 60;
    public const string OpenLabel = "Open the logs folder";
    public const string CloseLabel = "Close";

    // In reference units (the view is 1080 wide); no text below the interface's smallest, 32.
    private const float Left = 20, Top = 20, Width = 1040, Pad = 28, HeadingSize = 36, HeadingHeight = 52, LineSize = 32, LineHeight = 42, ButtonHeight = 76;

    private static readonly Color Plate = new(0.08f, 0.08f, 0.1f, 0.92f);
    private static readonly Color Button = Color.Hex("#ff7a2f");
    private static readonly Color Quiet = new(1, 1, 1, 0.16f);

    private readonly Stopwatch _shown = Stopwatch.StartNew();
    private IReadOnlyList<string> _lines = [];
    private float _wrappedAtScale = -1;
    private bool _closed;

    public bool Visible => !_closed && _shown.Elapsed.TotalSeconds <= Seconds;

    /// <summary>The widest a line of a file's path may be, and its size, in reference units.</summary>
    public const float LineWidth = Width - 2 * Pad, PathSize = LineSize;

    /// <summary>The notice's box and its two controls, in reference units, when it shows <paramref name="lines"/> lines of paths.</summary>
    public static (RectangleF Box, RectangleF Open, RectangleF Close) Layout(int lines)
    {
        var height = Pad + HeadingHeight + lines * LineHeight + 18 + ButtonHeight + Pad;
        var buttons = Top + height - Pad - ButtonHeight;
        return (new RectangleF(Left, Top, Width, height),
            new RectangleF(Left + Pad, buttons, 480, ButtonHeight),
            new RectangleF(Left + Width - Pad - 220, buttons, 220, ButtonHeight));
    }

    public void Draw(UiPainter painter)
    {
        if (!Visible) return;
        if (painter.UiScale != _wrappedAtScale)
        {
            var s = painter.UiScale;
            var widthPx = LineWidth * s;
            _lines = notice.Files.SelectMany(f => Wrap(f, widthPx, t => painter.Measure(this, t, LineSize * s))).ToList();
            _wrappedAtScale = s;
        }
        var (box, open, close) = Layout(_lines.Count);
        painter.BoxRef(box.X, box.Y, box.Width, box.Height, Plate, 24);
        painter.TextRef(notice.Heading, box.X + Pad, box.Y + Pad, box.Width - 2 * Pad, HeadingHeight, HeadingSize, Color.White, bold: true, TextAlign.Left);
        for (var i = 0; i < _lines.Count; i++)
            painter.TextRef(_lines[i], box.X + Pad, box.Y + Pad + HeadingHeight + i * LineHeight, box.Width - 2 * Pad, LineHeight, LineSize, new Color(0.85f, 0.88f, 0.95f), align: TextAlign.Left);
        painter.BoxRef(open.X, open.Y, open.Width, open.Height, Button, 20);
        painter.TextRef(OpenLabel, open.X, open.Y, open.Width, open.Height, 32, Color.White, bold: true);
        painter.BoxRef(close.X, close.Y, close.Width, close.Height, Quiet, 20);
        painter.TextRef(CloseLabel, close.X, close.Y, close.Width, close.Height, 32, Color.White, bold: true);
    }

    /// <summary>
    /// A press at <paramref name="point"/> (reference units): true when it falls on the notice,
    /// which then takes it (opening the folder or closing the notice when it is on a control).
    /// </summary>
    public bool Press(Vector2 point)
    {
        if (!Visible) return false;
        var (box, open, close) = Layout(_lines.Count);
        if (!box.Contains(point)) return false;
        if (open.Contains(point))
        {
            openFolder(notice.Folder);
            _closed = true;
        }
        else if (close.Contains(point)) _closed = true;
        return true;
    }

    /// <summary>Back (Esc, the pad's B) while the notice shows: it closes, and the press is its own (true).</summary>
    public bool Dismiss()
    {
        if (!Visible) return false;
        _closed = true;
        return true;
    }

    /// <summary>
    /// A path broken into lines no wider than <paramref name="width"/>, each break after a folder
    /// separator where one fits (a name longer than a line is broken where it must be).
    /// </summary>
    public static IEnumerable<string> Wrap(string path, float width, Func<string, float> measure)
    {
        var rest = path;
        while (rest.Length > 0)
        {
            if (measure(rest) <= width)
            {
                yield return rest;
                yield break;
            }
            var cut = rest.Length - 1;
            while (cut > 1 && measure(rest[..cut]) > width) cut--;
            var separator = rest.LastIndexOfAny(['/', '\\'], cut - 1);
            if (separator > 0) cut = separator + 1;
            yield return rest[..cut];
            rest = rest[cut..];
        }
    }
}

/// <summary>A box in reference units.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
