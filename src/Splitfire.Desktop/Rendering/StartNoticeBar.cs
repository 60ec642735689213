using System.Diagnostics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Rendering;

/// <summary>A one-line notice across the top of the view for its first seconds, over the game.</summary>
public sealed class StartNoticeBar(string text)
{
    public const double Seconds = 12;

    private readonly Stopwatch _shown = Stopwatch.StartNew();

    public void Draw(UiPainter painter)
    {
        if (_shown.Elapsed.TotalSeconds > Seconds) return;
        painter.BoxRef(20, 20, 1040, 96, new Color(0.08f, 0.08f, 0.1f, 0.88f), 24);
        painter.TextRef(text, 40, 20, 1000, 96, 34, Color.White);
    }
}
