namespace Splitfire.Runtime.Platform;

/// <summary>
/// What the log says about failed saves. On a full disk every save fails (a coin picked up is a
/// save), so only the first failure of a run of them is told in full, then the 10th, 100th and so
/// on in a row, or one with another cause; the first save that works again says how many failed.
/// </summary>
internal sealed class SaveFailureLog(DevLog? log)
{
    private int _inARow;
    private string? _lastCause;

    public void Failed(Exception ex)
    {
        _inARow++;
        var cause = ex.Message;
        if (_inARow == 1) log?.Error($"prefs: save failed, changes kept for the next save: {cause}");
        else if (cause != _lastCause || IsPowerOfTen(_inARow))
            log?.Error($"prefs: save failed ({_inARow} in a row), changes kept for the next save: {cause}");
        _lastCause = cause;
    }

    public void Succeeded()
    {
        if (_inARow == 0) return;
        log?.Info($"prefs: saving works again; the {_inARow} failed save(s) before are made durable with it");
        _inARow = 0;
        _lastCause = null;
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }
}
