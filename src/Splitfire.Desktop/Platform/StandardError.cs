using System.Text;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// stderr as the game writes it: a line that cannot be written (stderr closed by whatever started
/// the game, redirected to a full disk or to /dev/full) is dropped instead of stopping the game.
/// The run's log file still has every line; a message that matters (the saved game could not be
/// kept, a crash report) is also in the exit code. Control characters other than line breaks
/// are escaped as the log escapes them: a path or a variable holding terminal escapes cannot
/// drive the terminal or forge a line.
/// </summary>
public sealed class StandardError : TextWriter
{
    private readonly TextWriter _inner;

    private StandardError(TextWriter inner) => _inner = inner;

    /// <summary>Puts the tolerant writer in place of <see cref="Console.Error"/> (before anything writes there).</summary>
    public static void Install()
    {
        if (Console.Error is not StandardError) Console.SetError(TextWriter.Synchronized(new StandardError(Console.Error)));
    }

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Try(() => _inner.Write(Shown(value.ToString())));
    public override void Write(string? value) => Try(() => _inner.Write(Shown(value)));
    public override void Write(char[] buffer, int index, int count) => Try(() => _inner.Write(Shown(new string(buffer, index, count))));
    public override void WriteLine(string? value) => Try(() => _inner.WriteLine(Shown(value)));

    private static string? Shown(string? text) => text is null || LogText.IsPlain(text, keepNewlines: true) ? text : LogText.Escaped(text, keepNewlines: true);
    public override void WriteLine() => Try(_inner.WriteLine);
    public override void Flush() => Try(_inner.Flush);

    private static void Try(Action write)
    {
        try { write(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }
}
