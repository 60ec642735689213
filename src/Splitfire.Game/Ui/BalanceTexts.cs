using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// Every text that shows the coin balance shows the stored one: the writers each refresh the
/// texts they know of, when they know (a coin the balance in play and the menu's, a buy the
/// shop's and the level end's), so one can be left behind: the level-end card kept the balance
/// of the moment it opened while coins collected after it went on adding up. A text that shows a
/// balance other than the stored one is given the stored balance in the compact format at the end
/// of the frame. One that shows it already, in plain digits (as a buy writes it) or compact, is
/// left as it is.
/// </summary>
public sealed class BalanceTexts : Component
{
    public List<UiText> Texts = new();

    private int _for = int.MinValue;
    private string _plain = "", _compact = "";

    protected override void LateUpdate()
    {
        var stored = Scene.Prefs.GetInt(PrefKeys.Score);
        if (stored != _for || _compact.Length == 0)
        {
            _for = stored;
            _plain = stored.ToString(CultureInfo.InvariantCulture);
            _compact = CompactNumber.FormatCompactNumber(stored);
        }
        foreach (var text in Texts)
            if (text.Text != _compact && text.Text != _plain) text.Text = _compact;
    }
}
