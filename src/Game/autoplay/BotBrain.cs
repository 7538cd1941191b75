using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// What the bot decides each frame, from what a player can see: its health, money and stack, the panels
/// on screen, where the stations, exchange points and enemies are. Each duty looks after one thing; the
/// first in the order of priorities that has something to do takes the frame.
/// </summary>
internal sealed class BotBrain
{
    readonly BotBody body;
    readonly BotHands hands;
    readonly BotAdverts adverts;
    readonly BotPanels panels;
    readonly BotBonusLevel bonusLevel;
    readonly BotDoctor doctor;
    readonly BotTruck truck;
    readonly BotCarry carry;
    readonly BotShop shop;
    readonly BotPickups pickups;
    readonly BotFight fight;
    readonly BotBoss boss;
    string logged = "";

    public BotBrain(InputState input)
    {
        body = new BotBody(input);
        hands = body.hands;
        shop = new BotShop(body);
        boss = new BotBoss(body, shop);
        fight = new BotFight(body, boss);
        body.legs.wayBlocked = fight.WayBlocked;
        doctor = new BotDoctor(body, shop, boss);
        panels = new BotPanels(body, shop, doctor);
        adverts = new BotAdverts(body);
        bonusLevel = new BotBonusLevel(body);
        truck = new BotTruck(body);
        carry = new BotCarry(body, fight);
        pickups = new BotPickups(body);
    }

    public string doing => body.doing;
    public bool InBossFight => boss.fighting;
    /// <summary>Times the bot went in against a level's boss.</summary>
    public int bossAttempts => boss.attempts;
    /// <summary>Game seconds at which each level was left for the next.</summary>
    public IReadOnlyList<float> levelTimes => truck.levelTimes;
    public int bonusLevels => bonusLevel.played;
    /// <summary>The enemy fought last.</summary>
    public GameObject? target => fight.target;

    public void LetGo() => hands.LetGo();

    public void Think()
    {
        Decide();
        // One log line per change of mind, for reading a run back.
        if (!ReferenceEquals(body.doing, logged))
        {
            logged = body.doing;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "bot {0:F1}s: {1}", Time.time, body.doing));
        }
    }

    void Decide()
    {
        var advert = adverts.Covering();
        hands.Continue();
        if (hands.busy) return;
        if (advert is not null)
        {
            adverts.Close(advert);
            return;
        }
        var p = EngineObject.FindObjectOfType<Player>();
        var ui = UIActor.Instance;
        if (p is null || ui is null || !EngineObject.Exists(ui))
        {
            hands.Release();
            return;
        }
        if (body.sight.Refresh()) carry.ForgetGoneHeads();
        truck.Note();
        bonusLevel.Note();

        if (p.dead)
        {
            body.doing = "waiting out death";
            hands.Release();
            boss.PlayerDied();
            return;
        }
        if (panels.Answer(p, ui) || bonusLevel.Drive(ui)) return;

        var pos = BotSight.PlayerAt(p);
        body.legs.Track(pos);
        if (panels.SteppingOff(pos) || doctor.Heal(p, pos) || truck.Take(p, pos) || bonusLevel.EnterPortal(p, pos)) return;
        // Chosen once the errands above have passed on the frame: whether any area is left to fight in decides
        // whether the heads are traded now.
        fight.ChooseArea(p, pos);
        if (carry.Trade(p, pos) || shop.Buy(p, pos) || pickups.PickUp(pos) || carry.Collect(p, pos) || fight.Fight(p, pos)) return;

        body.doing = "waiting";
        hands.Release();
    }
}
