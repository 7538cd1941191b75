using System.Globalization;
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Engine.UI;
using Deadstack.Game.Analytics;
using Deadstack.Game.Characters;
using Deadstack.Game.Services;

namespace Deadstack.Game.Progression;

/// <summary>
/// The skin carousel: twelve skins shown three at a time, bought with money (1 to 9) or unlocked with a
/// rewarded video (10 to 12), and worn by the player, whose model holds skin n as its child n. Skin 1 is
/// owned from the start. Owned skins and the one worn are kept in the preference store.
/// </summary>
public sealed class SkinManager : Behaviour
{
    public const int Count = 12;
    public const int FirstRewarded = 10;

    /// <summary>Skin shown in the carousel.</summary>
    public int value = 1;
    /// <summary>Skin the player wears.</summary>
    public int currentValue = 1;
    public Image? current, next, back;
    public List<int> mySkins = new();
    public Button? select, buy, rewarded;
    public Player? player;
    /// <summary>Price of each skin, skin n at n − 1; the buy button pays the shown skin's.</summary>
    public int[] prices = new int[Count];
    /// <summary>The shown skin's name and what it costs, under the pictures.</summary>
    public Text? info;
    public string[] names = new string[Count];

    static readonly string[] pictures = PictureNames();

    static string[] PictureNames()
    {
        var names = new string[Count + 1];
        for (int n = 1; n <= Count; n++) names[n] = "Character" + n;
        return names;
    }

    /// <summary>The picture resource of skin n.</summary>
    public static string Picture(int n) => pictures[n];

    static string OwnedKey(int n) => "Character" + n.ToString(CultureInfo.InvariantCulture);
    public const string CurrentKey = "CurrentCharacter";

    public override void Awake() => Load();

    public override void Start()
    {
        if (!mySkins.Contains(1)) mySkins.Add(1);
        Refresh();
    }

    public void Load()
    {
        player = FindObjectOfType<Player>() ?? player;
        for (int n = 1; n <= Count; n++)
            if (Preferences.HasKey(OwnedKey(n)) && !mySkins.Contains(n)) mySkins.Add(n);
        if (Preferences.HasKey(CurrentKey)) currentValue = Preferences.GetInt(CurrentKey, currentValue, 1, Count);
        value = currentValue;
        Wear(1, false);
        Wear(value, true);
    }

    /// <summary>The arrow buttons: +1 or −1, wrapping round the twelve.</summary>
    public void Change(int direction)
    {
        value += direction;
        if (value > Count) value = 1;
        else if (value <= 0) value = Count;
        Refresh();
    }

    /// <summary>The buy button, with the shown skin's price.</summary>
    public void Buy(int money)
    {
        if (player is not null && player.myItems.money >= money)
        {
            Wear(currentValue, false);
            Wear(value, true);
            currentValue = value;
            mySkins.Add(value);
            player.myItems.money -= money;
            ShowSelected();
            buy?.gameObject?.SetActive(false);
            FirebaseEvent();
        }
        Save();
    }

    public void BuyShown() => Buy(value >= 1 && value <= prices.Length ? prices[value - 1] : 0);

    public void Select()
    {
        Wear(currentValue, false);
        Wear(value, true);
        currentValue = value;
        ShowSelected();
        FirebaseEvent();
        Save();
    }

    public void BuyWithRewarded() => ReklamManager.Ask(() => { if (Exists(this)) OwnShownSkin(); });

    /// <summary>A paid-out video: the shown skin is owned and worn.</summary>
    void OwnShownSkin()
    {
        Wear(currentValue, false);
        Wear(value, true);
        currentValue = value;
        mySkins.Add(value);
        ShowSelected();
        buy?.gameObject?.SetActive(false);
        rewarded?.gameObject?.SetActive(false);
        Save();
    }

    public void FirebaseEvent()
    {
        var lantern = Lantern.Instance;
        if (lantern is null) return;
        lantern.Firebase_TrackEvent(ProjectConstants.Events.Select,
        [
            new Parameter("skin", value.ToString(CultureInfo.InvariantCulture)),
            new Parameter("app_version", Application.version),
        ]);
    }

    public void Save()
    {
        foreach (var n in mySkins) Preferences.SetInt(OwnedKey(n), n);
        Preferences.SetInt(CurrentKey, currentValue);
    }

    /// <summary>The three pictures and which buttons the shown skin offers.</summary>
    public void Refresh()
    {
        SetPicture(current, value);
        SetPicture(next, value == Count ? 1 : value + 1);
        SetPicture(back, value == 1 ? Count : value - 1);

        if (value == currentValue) ShowSelected();
        else if (select is not null)
        {
            select.interactable = true;
            SetLabel(select, "Select");
        }

        bool owned = mySkins.Contains(value);
        if (info is not null)
        {
            string name = names[value - 1] ?? "";
            int price = prices[value - 1];
            string text = owned || value >= FirstRewarded || price <= 0 ? name : name + "  " + price.ToString(CultureInfo.InvariantCulture);
            if (info.text != text) info.text = text;
        }
        select?.gameObject?.SetActive(owned);
        buy?.gameObject?.SetActive(!owned && value < FirstRewarded);
        rewarded?.gameObject?.SetActive(!owned && value >= FirstRewarded);
    }

    void ShowSelected()
    {
        if (select is null) return;
        select.gameObject?.SetActive(true);
        select.interactable = false;
        SetLabel(select, "Selected");
    }

    static void SetLabel(Button b, string text)
    {
        var t = b.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<Text>() is { } label && label.text != text) label.text = text;
    }

    static void SetPicture(Image? image, int n)
    {
        if (image is null || n < 1 || n > Count) return;
        var sprite = Resources.Load<Sprite>(pictures[n]);
        if (sprite is not null) image.sprite = sprite;
    }

    /// <summary>Switches the player's skin child n; the one put on takes the weapon into its hand.</summary>
    void Wear(int n, bool on)
    {
        if (player is null || !Exists(player)) return;
        var model = player.transform;
        if (n < 1 || n >= model.childCount) return;
        var skin = model.GetChild(n);
        skin.gameObject.SetActive(on);
        if (!on || player.weapons is null) return;
        var hand = skin.Find("Arm R");
        if (hand is not null && player.weapons.transform.parent != hand) player.weapons.transform.SetParent(hand, false);
    }
}
