/*
 * Follows boosts from the crate an area drops, through the pick-up that adds a charge, to the
 * buttons, the videos and the saved progress. Apart from the table test, which only writes
 * temporary files, each test runs the game scene in an OfferWorld. Two states matter: the okay
 * flag of each boost in BoostManager says it has been dropped, and the counters on the offers
 * object hold the charges. Both change as frames pass, so the tests step or wait between acting
 * and checking.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Offers;

public sealed class BoostTests
{
    /// <summary>
    /// The flags come in list order, Damage, Head, Storage, Base, and the expected arrays below
    /// rely on it.
    /// </summary>
    static bool[] Dropped(BoostManager b) => b.boost.Select(x => x.okay).ToArray();

    /// <summary>
    /// Shown means that both the Image and the Button are enabled; whether the object is active is
    /// not looked at.
    /// </summary>
    static bool ButtonShown(GameWorld w, string name)
    {
        var child = w.ui.mainPanel.transform.Find(name)!.gameObject;
        return child.GetComponent<Image>()!.enabled && child.GetComponent<Button>()!.enabled;
    }

    // Inside an area, off its centre, where the pick-up is thrown from.
    // Walks over: off the map for a moment first, as leaving one area and entering another in one step loses the second.
    static void GoTo(GameWorld w, string area)
    {
        w.Place(Characters.Player.HomePoint);
        w.Step(2);
        w.Place(w.Area(area).transform.position + new Vector3(9f, 0f, 9f));
    }

    static int Crates() => EngineObject.FindObjectsOfType<BoostObject>().Count();

    [Fact]
    public void AnAreaDropsOneBoostTwoSecondsIntoTheFirstStayAndNeverASecond()
    {
        using var o = new OfferWorld();
        var w = o.w;
        var boosts = o.boosts;
        Assert.Equal(["Damage", "Head", "Storage", "Base"], boosts.boost.Select(b => b.boostName));

        GoTo(w, "Area 2");
        // 1.5 s and then 2.5 s in the area lie on either side of the two-second mark, so the drop
        // must fall between the two checks.
        w.Wait(1.5f);
        Assert.Equal([false, false, false, false], Dropped(boosts));
        w.Wait(1f);
        Assert.Equal([true, false, false, false], Dropped(boosts));
        Assert.Equal(1, Crates());
        var crate = EngineObject.FindObjectOfType<BoostObject>()!;
        Assert.Equal("Damage", crate.name);
        // The crate carries one child for each boost name, and only the one that matches its own
        // name may be active.
        foreach (var n in Content.Templates.CombatTemplates.BoostNames)
            Assert.Equal(n == "Damage", crate.transform.Find(n)!.gameObject.activeSelf);

        // Staying on in Area 2 and coming back to it later must add nothing. Only the visit to
        // Area 3 does, which leaves two flags set and not three.
        w.Wait(5f);
        GoTo(w, "Area 3");
        w.Wait(3f);
        GoTo(w, "Area 2");
        w.Wait(5f);
        Assert.Equal([true, true, false, false], Dropped(boosts));

        // With every boost dropped, no area drops anything.
        foreach (var b in boosts.boost) b.okay = true;
        // Earlier crates may still lie about, so the count is compared with itself and not with
        // zero.
        int crates = Crates();
        GoTo(w, "Area 4");
        w.Wait(4f);
        Assert.Equal(crates, Crates());
    }

    [Theory]
    [InlineData("""{ "boosts": [ { "boostName": "Speed", "level": 1, "area": "Area 1" } ] }""", "entry 0 (\"Speed\"): boostName")]
    [InlineData("""{ "boosts": [ { "boostName": "Head", "level": 1, "area": "Area 1" }, { "boostName": "Head", "level": 2, "area": "Area 2" } ] }""", "entry 1 (\"Head\"): this boost is listed twice")]
    [InlineData("""{ "boosts": [ { "boostName": "Base", "level": 0, "area": "Area 1" } ] }""", "entry 0 (\"Base\"): \"level\"")]
    [InlineData("""{ "boosts": [ { "boostName": "Base", "level": 1 } ] }""", "entry 0 (\"Base\"): \"area\"")]
    [InlineData("""{ "boost": [] }""", "\"boost\" is not a field of this table")]
    [InlineData("""{ }""", "\"boosts\" array")]
    public void ABadBoostTableIsRefusedNamingTheEntry(string json, string message)
    {
        var file = Path.Combine(Path.GetTempPath(), "boosts-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => Content.BoostTable.Load(file));
            // The message has to name the file as well as the faulty entry.
            Assert.Contains(file, e.Message);
            Assert.Contains(message, e.Message);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The numbers are the expected home, damage, heads and storage charges. "Head" is counted in
    /// the offers' speed field, while the name "Speed" matches no offer and adds nothing.
    /// </summary>
    [Theory]
    [InlineData("Base", 1, 0, 0, 0)]
    [InlineData("Damage", 0, 1, 0, 0)]
    [InlineData("Head", 0, 0, 1, 0)]
    [InlineData("Storage", 0, 0, 0, 1)]
    [InlineData("Speed", 0, 0, 0, 0)]
    public void APickUpAddsAChargeToItsOffer(string name, int home, int damage, int heads, int storage)
    {
        using var o = new OfferWorld();
        var w = o.w;
        // Created at the player's own position, so the pick-up happens without any walking.
        var crate = EngineObject.Instantiate(Resources.Load(ZombieManagerBoost)!, w.root.position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
        crate.GetComponent<BoostObject>()!.name = name;
        w.Step(3);

        // The crate is used up even in the "Speed" row, where no charge is added.
        Assert.False(EngineObject.Exists(crate));
        var r = o.offers;
        Assert.Equal((home, damage, heads, storage), (r.home, r.damage, r.speed, r.storage));
        Assert.True(Preferences.HasKey("Boost 0"));
    }

    [Fact]
    public void EveryBoostButtonShowsFromTheFirstFrameAndATapAsksForItsVideo()
    {
        // With ads on, the constructor returns only once a rewarded video is loaded, so the tap
        // below has one to play.
        using var o = new OfferWorld(ads: true);
        var w = o.w;
        foreach (var n in Content.Templates.CombatTemplates.BoostNames)
        {
            Assert.True(ButtonShown(w, n), n + " hidden before its boost was ever found");
            // The video face still says which boost the video pays.
            var face = w.ui.mainPanel.transform.Find(n)!.gameObject.GetComponent<Image>()!.sprite!;
            Assert.Contains("+video", face.icon);
            // The icon reads as a name, a plus and "video"; the part before the plus must be the
            // boost's own picture and not "video" again.
            Assert.NotEqual("video", face.icon.Split('+')[0]);
        }
        Assert.Equal(0, o.offers.damage);
        w.Tap(w.ui.mainPanel.transform.Find("Damage")!.gameObject);
        o.WatchVideo();
        Assert.Equal(1, o.offers.damage);
    }

    const string ZombieManagerBoost = Deadstack.Game.Combat.ZombieManager.BoostTemplate;

    [Fact]
    public void ChargesAndDroppedBoostsComeBackOnTheNextStart()
    {
        // Both worlds use this folder one after the other, and the first is disposed before the
        // second starts, so what the second knows has come from the saved data.
        var data = Path.Combine(Path.GetTempPath(), "offers-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var o = new OfferWorld(dataFolder: data))
            {
                Assert.False(Preferences.HasKey("Boost 0"));
                var r = o.offers;
                (r.home, r.damage, r.storage, r.speed) = (1, 2, 3, 4);
                o.boosts.boost[0].okay = true; // Damage
                o.boosts.boost[2].okay = true; // Storage
                // The flags were set directly and not by a drop, so they are saved by hand; the
                // charges are written by standing in the base.
                o.boosts.Save();
                o.w.Place(Characters.Player.HomePoint);
                o.w.Wait(0.5f); // in the base: progress is written every frame
                Preferences.Save();
            }
            using (var again = new OfferWorld(dataFolder: data))
            {
                var r = again.offers;
                Assert.Equal((1, 2, 3, 4), (r.home, r.damage, r.storage, r.speed));
                Assert.Equal([true, false, true, false], Dropped(again.boosts));
                Assert.Equal("4", r.speedCountText!.text);
            }
        }
        finally
        {
            // Runs after both worlds are disposed, and also when an assertion has failed.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
