using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>
/// The shop of six background skins and six cannons: browse with the arrows (no wrap-around),
/// buy the item under the browsing position for 99 coins, or use it once owned. Ownership of
/// each kind is one saved text of six entries "index:flag" joined by ";" (see <see cref="ShopOwnership"/>).
/// </summary>
public sealed class ShopController : Component
{
    public const int Price = 99;

    public GameController? _gameController;
    public UiText? counterSkinText, counterCannonText;
    public UiText? GameInnerScoreText, ScoreText, shopScoreText, shopScoreText2, gameendScoreText;
    public GameObject? useButton, buyButton;
    public GameObject? useButton2, buyButton2;
    public List<GameObject> cannonList = new();
    public List<GameObject> backList = new();
    public List<string> cannonStatus = new();
    public List<string> skinStatus = new();
    public int skinID, cannonID;
    public string cannonData = "", skinData = "";

    protected override void Start()
    {
        var prefs = Scene.Prefs;
        cannonData = ReadOrSeed(PrefKeys.CannonData);
        skinData = ReadOrSeed(PrefKeys.SkinData);
        SetButton();

        string ReadOrSeed(string key)
        {
            if (prefs.HasKey(key)) return prefs.GetString(key);
            prefs.SetString(key, ShopOwnership.DefaultText);
            return ShopOwnership.DefaultText;
        }
    }

    /// <summary>Fills the status lists from the ownership texts and sets both panels' buttons for item 0.</summary>
    public void SetButton()
    {
        Fill(cannonStatus, cannonData, PrefKeys.CannonData);
        Fill(skinStatus, skinData, PrefKeys.SkinData);
        ShowOwned(useButton2, buyButton2, ShopOwnership.IsOwned(cannonStatus, 0));
        ShowOwned(useButton, buyButton, ShopOwnership.IsOwned(skinStatus, 0));
    }

    private void Fill(List<string> status, string data, string key)
    {
        status.Clear();
        status.AddRange(ShopOwnership.Read(data, out var wellFormed));
        if (!wellFormed)
            Scene.Log.Warn($"shop: the saved \"{key}\" text {LogText.Quote(data)} is not six entries of index:flag with item 0 owned; missing or unreadable entries count as not owned, item 0 as owned");
    }

    public void RightSkins() => Browse(ref skinID, +1, backList, counterSkinText, skinStatus, useButton, buyButton);
    public void LeftSkins() => Browse(ref skinID, -1, backList, counterSkinText, skinStatus, useButton, buyButton);
    public void RightCannon() => Browse(ref cannonID, +1, cannonList, counterCannonText, cannonStatus, useButton2, buyButton2);
    public void LeftCannon() => Browse(ref cannonID, -1, cannonList, counterCannonText, cannonStatus, useButton2, buyButton2);

    private void Browse(ref int position, int step, List<GameObject> previews, UiText? counter, List<string> status, GameObject? use, GameObject? buy)
    {
        if (step > 0 && position < previews.Count - 1) position++;
        else if (step < 0 && position > 0) position--;
        Show(position, previews, counter, status, use, buy);
        SFXMenager.instance?.PlaySFXSound();
    }

    private static void Show(int position, List<GameObject> previews, UiText? counter, List<string> status, GameObject? use, GameObject? buy)
    {
        if (counter is not null) counter.Text = (position + 1).ToString(CultureInfo.InvariantCulture) + " of 6";
        ShowOwned(use, buy, ShopOwnership.IsOwned(status, position));
        for (var i = 0; i < previews.Count; i++) previews[i].SetActive(i == position);
    }

    /// <summary>Puts the browsing position of one kind on an item (kept inside the list) and shows it, as the arrows would; no sound.</summary>
    public void BrowseTo(bool skins, int index)
    {
        if (skins)
        {
            skinID = Math.Clamp(index, 0, Math.Max(backList.Count - 1, 0));
            Show(skinID, backList, counterSkinText, skinStatus, useButton, buyButton);
        }
        else
        {
            cannonID = Math.Clamp(index, 0, Math.Max(cannonList.Count - 1, 0));
            Show(cannonID, cannonList, counterCannonText, cannonStatus, useButton2, buyButton2);
        }
    }

    public void BuySkin()
    {
        if (Buy(skinStatus, skinID, PrefKeys.SkinData) is { } text)
        {
            skinData = text;
            ShowOwned(useButton, buyButton, true);
            ShowBalance();
        }
    }

    public void BuyCannon()
    {
        if (Buy(cannonStatus, cannonID, PrefKeys.CannonData) is { } text)
        {
            cannonData = text;
            ShowOwned(useButton2, buyButton2, true);
            ShowBalance();
        }
    }

    /// <summary>Takes 99 coins and marks item <paramref name="id"/> owned; the new ownership text, or null when nothing was bought.</summary>
    private string? Buy(List<string> status, int id, string key)
    {
        var prefs = Scene.Prefs;
        var balance = prefs.GetInt(PrefKeys.Score);
        SFXMenager.instance?.PlaySFXSound();
        if (balance < Price) return null;
        if (id < 0 || id >= ShopOwnership.ItemCount)
        {
            // Only a screen with more previews than items gets here; charge nothing.
            Scene.Log.Warn($"shop: item {id} is not one of the {ShopOwnership.ItemCount} items of \"{key}\"");
            return null;
        }
        CoinBalance.Add(prefs, -Price);
        ShopOwnership.MarkOwned(status, id);
        var text = ShopOwnership.Write(status);
        prefs.SetString(key, text);
        return text;
    }

    private void ShowBalance()
    {
        var text = Scene.Prefs.GetInt(PrefKeys.Score).ToString(CultureInfo.InvariantCulture);
        foreach (var t in (ReadOnlySpan<UiText?>)[shopScoreText2, shopScoreText, ScoreText, GameInnerScoreText, gameendScoreText])
            if (t is not null) t.Text = text;
    }

    public void ChooseSkin()
    {
        Scene.Prefs.SetInt(PrefKeys.SkinId, skinID);
        Scene.Prefs.Save();
        _gameController?.SetSkinCannon();
        SFXMenager.instance?.PlaySFXSound();
    }

    public void ChooseCannon()
    {
        Scene.Prefs.SetInt(PrefKeys.CannonId, cannonID);
        Scene.Prefs.Save();
        _gameController?.SetSkinCannon();
        SFXMenager.instance?.PlaySFXSound();
    }

    private static void ShowOwned(GameObject? use, GameObject? buy, bool owned)
    {
        use?.SetActive(owned);
        buy?.SetActive(!owned);
    }
}

/// <summary>
/// The shop's ownership text: six entries "k:flag" joined by ";", item k owned when the part after
/// the first ":" of entry k is "1". A saved text may be damaged; reading never fails and gives
/// exactly six entries, any missing or unreadable one not owned except item 0, the starter, which
/// is always owned; writing always gives six.
/// </summary>
public static class ShopOwnership
{
    public const int ItemCount = 6;
    public const string DefaultText = "0:1;1:0;2:0;3:0;4:0;5:0";

    /// <summary>The six entries of a saved text; <paramref name="wellFormed"/> is false when it had to repair something.</summary>
    public static List<string> Read(string? text, out bool wellFormed)
    {
        var pieces = (text ?? "").Split(';');
        wellFormed = pieces.Length == ItemCount;
        var entries = new List<string>(ItemCount);
        for (var k = 0; k < ItemCount; k++)
        {
            var piece = k < pieces.Length ? pieces[k] : null;
            if (piece is null || piece.IndexOf(':') < 0) wellFormed = false;
            var owned = piece is not null && OwnedFlag(piece);
            // The starter is every player's from the first start and is never sold: a text that
            // says otherwise is damaged, and must not cost the player the item they play with.
            if (k == 0 && !owned)
            {
                owned = true;
                wellFormed = false;
            }
            entries.Add(Entry(k, owned));
        }
        return entries;
    }

    public static bool IsOwned(IReadOnlyList<string> entries, int k) => k >= 0 && k < entries.Count && OwnedFlag(entries[k]);

    /// <summary>Sets entry <paramref name="k"/> to owned, first filling the list up to six entries if needed.</summary>
    public static void MarkOwned(List<string> entries, int k)
    {
        for (var i = entries.Count; i < ItemCount; i++) entries.Add(Entry(i, false));
        entries[k] = Entry(k, true);
    }

    /// <summary>The text of entries 0 to 5, each written afresh as "k:1" or "k:0".</summary>
    public static string Write(IReadOnlyList<string> entries) =>
        string.Join(";", Enumerable.Range(0, ItemCount).Select(k => Entry(k, IsOwned(entries, k))));

    private static bool OwnedFlag(string entry)
    {
        var parts = entry.Split(':');
        return parts.Length > 1 && parts[1] == "1";
    }

    private static string Entry(int k, bool owned) => k.ToString(CultureInfo.InvariantCulture) + (owned ? ":1" : ":0");
}
