/*
 * Runs the skin carousel through buying, video unlocking, selecting and browsing, and checks the
 * worn skin, the stored preferences and the buttons. The constructor sets up the ad manager over a
 * fake network and builds the player model; Manager then builds a carousel that loads its state
 * from Preferences. Preferences therefore have to be written before Manager is called, and a
 * second call after destroying the first carousel plays a restart. The fake network reports video
 * events only when a test tells it to.
 */
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Progression;
using Deadstack.Game.Services;
using Deadstack.Game.Tests.Ads;

namespace Deadstack.Game.Tests.Economy;

/// <summary>
/// The skin carousel over a player model with twelve skin children, with the real ad manager and a
/// hand-driven ad network behind it for the video skins.
/// </summary>
public sealed class SkinTests : AdTestRuntime
{
    readonly FakeMediation fake = new();
    readonly AdManager ads;
    readonly Player player;
    readonly GameObject weapons;

    public SkinTests()
    {
        Configure();
        StartFacade().UseMediation(fake);
        new GameObject("Lantern").AddComponent<Lantern>();
        ads = AdManager.Instance;
        ads.Initialize();
        Skins.RegisterPictures();

        var model = new GameObject("Model");
        // The model stays inactive for the whole test, which is why the worn skin is read from
        // activeSelf, a flag that does not depend on the parent.
        model.SetActive(false);
        // Takes child index 0, so that skin n is child n of the model; the lookups by GetChild(n)
        // depend on this order.
        new GameObject("Ragdoll").transform.SetParent(model.transform, false);
        for (int n = 1; n <= Skins.Count; n++)
        {
            var skin = new GameObject("Skin " + n);
            skin.transform.SetParent(model.transform, false);
            // Every skin needs an arm of this name, because the weapons are moved to the arm of
            // whichever skin is worn.
            new GameObject("Arm R").transform.SetParent(skin.transform, false);
            skin.SetActive(n == 1);
        }
        player = model.AddComponent<Player>();
        weapons = new GameObject("Weapons");
        weapons.transform.SetParent(model.transform.GetChild(1).Find("Arm R"), false);
        player.weapons = weapons;
        sim.Step();
    }

    /// <summary>
    /// Builds the carousel while its object is inactive, so its fields are filled before activation
    /// loads the saved state. Calling it again gives a fresh carousel over the same player and
    /// preferences.
    /// </summary>
    SkinManager Manager()
    {
        var go = new GameObject("Skins");
        go.SetActive(false);
        var m = go.AddComponent<SkinManager>();
        // Skins are numbered from 1 and prices from 0, so skin 3 has its price at index 2.
        for (int n = 1; n <= Skins.Count; n++) m.prices[n - 1] = Skins.Price(n);
        m.select = Button("Select");
        m.buy = Button("Buy");
        m.rewarded = Button("Video");
        m.current = new GameObject("Current").AddComponent<Image>();
        m.next = new GameObject("Next").AddComponent<Image>();
        m.back = new GameObject("Back").AddComponent<Image>();
        m.player = player;
        go.SetActive(true); // Load on creation, then the carousel
        sim.Step();
        return m;
    }

    static Button Button(string name)
    {
        var go = new GameObject(name);
        // The text has to be the button's first child, since Label reads child 0.
        new GameObject("Text").AddComponent<Text>().transform.SetParent(go.transform, false);
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Returns the number of the active skin, or 0 if none is active, and fails if a second one is
    /// active as well.
    /// </summary>
    int Worn()
    {
        int worn = 0;
        for (int n = 1; n <= Skins.Count; n++)
            if (player.transform.GetChild(n).gameObject.activeSelf) { Assert.Equal(0, worn); worn = n; }
        return worn;
    }

    /// <summary>
    /// The log can already hold earlier records, so the tests compare the count before and after an
    /// action instead of its absolute value.
    /// </summary>
    static int SelectEvents() => AnalyticsLog.Records.Count(r => r.service == "firebase" && r.type == "event" && r.name == "Select");

    static string Label(Button b) => b.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Skin 3 costs 150 in the rows below: 500 leaves 350 and it is worn, while 100 is too little,
    /// so the money and skin 1 stay as they were.
    /// </summary>
    [Theory]
    // what, skin shown, money, owned before the run → owned, worn, money left, "Select" events
    [InlineData("buy", 3, 500f, "", "1,3", 3, 350f, 1)]
    [InlineData("buy", 3, 100f, "", "1", 1, 100f, 0)]
    [InlineData("video", 11, 0f, "", "1,11", 11, 0f, 0)]
    [InlineData("video closed early", 11, 0f, "", "1", 1, 0f, 0)]
    [InlineData("select", 5, 0f, "5", "1,5", 5, 0f, 1)]
    [InlineData("select", 1, 0f, "5,7", "1,5,7", 1, 0f, 1)]
    public void SkinsAreBoughtUnlockedWornAndRestored(string what, int shown, float money, string ownedBefore, string owned, int worn,
        float moneyLeft, int events)
    {
        // An owned skin is stored under its own key with its number as the value, and the first
        // one listed is stored as the worn one.
        foreach (var s in ownedBefore.Split(',', StringSplitOptions.RemoveEmptyEntries)) Preferences.SetInt("Character" + s, int.Parse(s));
        if (ownedBefore.Length > 0) Preferences.SetInt("CurrentCharacter", int.Parse(ownedBefore.Split(',')[0]));
        player.myItems.money = money;
        var m = Manager();
        // Counted after the carousel is built, so that loading does not add to the difference.
        int before = SelectEvents();
        while (m.value != shown) m.Change(1);

        switch (what)
        {
            case "buy":
                m.BuyShown();
                break;
            case "select":
                m.Select();
                break;
            default:
                ads.LoadRewardedVideo();
                fake.RewardedReady("VideoNet", 1250);
                // Drops the calls made for the first load, so a LoadRewarded found below can only
                // be the request for the next video.
                fake.calls.Clear();
                m.BuyWithRewarded();
                fake.RewardedShow();
                // The reward comes with completion, not with dismissal; leaving this call out is
                // what closing early means here.
                if (what == "video") fake.RewardedComplete();
                fake.RewardedDismiss();
                // Paid out or not, the next video is asked for.
                Assert.Contains("LoadRewarded", fake.calls);
                break;
        }

        var expected = owned.Split(',').Select(int.Parse).OrderBy(n => n).ToArray();
        // Both sides are sorted, because the order in which skins were gained is not part of the
        // check.
        Assert.Equal(expected, m.mySkins.OrderBy(n => n));
        Assert.Equal(worn, m.currentValue);
        Assert.Equal(worn, Worn());
        // The weapons must hang on the arm of the worn skin, or they would be hidden along with
        // the skin taken off.
        Assert.Same(player.transform.GetChild(worn).Find("Arm R"), weapons.transform.parent);
        Assert.Equal(moneyLeft, player.myItems.money);
        Assert.Equal(events, SelectEvents() - before);
        if (worn == shown)
        {
            Assert.False(m.select!.interactable);
            Assert.Equal("Selected", Label(m.select));
        }
        // Even a purchase that failed stores the state; a video closed early changes nothing at all.
        if (what == "video closed early") Assert.False(Preferences.HasKey("CurrentCharacter"));
        else Assert.Equal(worn, Preferences.GetInt("CurrentCharacter"));

        // Restart: a new carousel reads what was kept and dresses the player in it.
        EngineObject.Destroy(m.gameObject);
        // Puts the model back to skin 1, so that another skin worn afterwards can only come from
        // the stored state.
        for (int n = 1; n <= Skins.Count; n++) player.transform.GetChild(n).gameObject.SetActive(n == 1);
        var again = Manager();
        Assert.Equal(expected, again.mySkins.OrderBy(n => n));
        Assert.Equal(worn, again.currentValue);
        Assert.Equal(worn, again.value);
        Assert.Equal(worn, Worn());
    }

    /// <summary>
    /// Neighbours wrap at both ends: skin 1 has 12 behind it and skin 12 has 1 ahead. Of the skins
    /// not owned, 5 is offered for money and 10 and 12 for a video.
    /// </summary>
    [Theory]
    // skin shown (worn: 1, owned: 1) → back, next, select shown / its label, buy shown, video shown
    [InlineData(1, 12, 2, "Selected", false, false)]
    [InlineData(12, 11, 1, null, false, true)]
    [InlineData(5, 4, 6, null, true, false)]
    [InlineData(10, 9, 11, null, false, true)]
    public void TheCarouselWrapsAndOffersWhatTheShownSkinNeeds(int shown, int back, int next, string? selectLabel, bool buyShown, bool videoShown)
    {
        var m = Manager();
        Assert.Equal([1], m.mySkins);
        Assert.Equal("Selected", Label(m.select!));
        // Browsing left from skin 1 reaches 12 first.
        m.Change(-1);
        // From 12 the loop goes on to the left until the wanted skin is shown: no step for 12,
        // seven for 5 and eleven to come round to 1.
        Assert.Equal(12, m.value);
        while (m.value != shown) m.Change(-1);

        Assert.Equal("Character" + shown, m.current!.sprite!.name);
        Assert.Equal("Character" + back, m.back!.sprite!.name);
        Assert.Equal("Character" + next, m.next!.sprite!.name);
        // A null label in the row means that the select button is hidden, as the skin is not owned
        // yet.
        Assert.Equal(selectLabel is not null, m.select!.gameObject.activeSelf);
        if (selectLabel is not null) Assert.Equal(selectLabel, Label(m.select));
        Assert.Equal(buyShown, m.buy!.gameObject.activeSelf);
        Assert.Equal(videoShown, m.rewarded!.gameObject.activeSelf);
    }
}
