using System.Collections;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Tasks;
using Deadstack.Engine.Tweens;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Characters;

// Carrying and collecting: the stack on the back, pick-ups, the exchange of heads for money and the trader's offer.
public sealed partial class Player
{
    static readonly WaitForSeconds exchangeItemWait = new(0.005f);
    static readonly WaitForSeconds exchangeEndWait = new(1f);

    // Child 0 of the stack anchor is the item template, every further child one carried item.
    /// <summary>Items carried on the back.</summary>
    public int CarriedCount => stackZone is null ? 0 : Math.Max(0, stackZone.transform.childCount - 1);

    /// <summary>Base capacity plus the boost's percentage of it, truncated.</summary>
    public int StackCapacity => maxStackCount + (int)(stackBoost / 100f * maxStackCount);

    /// <summary>Adds one item to the back, showing the template's children of that name; items stand in two columns.</summary>
    public void Collecting(string name)
    {
        if (stackZone is not null) totalStackCount = StackPile.Add(stackZone.transform, name);
    }

    /// <summary>Pick-ups, by the tag of what touched the player: heads, money, health, keys, boosts and the exchange point.</summary>
    void PickUp(GameObject other)
    {
        switch (other.tag)
        {
            case "Head":
                if (!maxStack || unlimitedStorage)
                {
                    if (other != lastHead)
                    {
                        Collecting(other.name);
                        Destroy(other);
                    }
                    lastHead = other;
                }
                return;
            case "Money":
                if (!Take(other)) return;
                var coin = other.GetComponent<Money>();
                if (coin is not null)
                {
                    float gained = coin.money * earnMoneyValue / 10f;
                    myItems.money += gained;
                    RunStats.MoneyEarned(gained);
                }
                return;
            case "Health":
                if (!Take(other)) return;
                health = MathF.Min(maxHealth, health + 0.25f * maxHealth);
                lastHealth = health;
                return;
            case "Key":
                if (!Take(other)) return;
                myItems.key += 1f;
                var ui = UIActor.Instance;
                ui?.keyPanel?.GetComponent<Animator>()?.Play("key");
                return;
            case "Rewarded":
                if (Take(other)) CollectBoost(other);
                return;
            case "Exchange":
                StartCoroutine(Exchange(other.transform, 1f));
                return;
        }
    }

    /// <summary>A boost pick-up: its button shows, its offer gains a charge, and the dropped boosts are saved.</summary>
    void CollectBoost(GameObject other)
    {
        var n = other.GetComponent<BoostObject>()?.name ?? "";
        BoostManager.ShowButton(UIActor.Instance?.mainPanel, n);
        var offers = Offers;
        if (offers is not null)
            switch (n)
            {
                case "Base": offers.home++; break;
                case "Damage": offers.damage++; break;
                case "Head": offers.speed++; break;
                case "Storage": offers.storage++; break;
            }
        BoostManager.Instance?.Save();
    }

    /// <summary>Takes a pick-up off the ground, once: its reach and its body may both touch the player in one step.</summary>
    static bool Take(GameObject item)
    {
        if (!item.activeSelf) return false;
        item.SetActive(false);
        Destroy(item);
        return true;
    }

    /// <summary>
    /// Hands the whole stack over at <paramref name="area"/>: each head flies there
    /// and bursts into three money objects worth <paramref name="x"/> × 10 each.
    /// </summary>
    public IEnumerator Exchange(Transform area, float x)
    {
        exchange = true;
        var zone = stackZone?.transform;
        int i = zone is null || zone.childCount < 2 ? 0 : zone.childCount - 1;
        while (i > 0)
        {
            if (zone is not null && Exists(zone) && i < zone.childCount)
            {
                // Off the back at once, so a second exchange starting meanwhile cannot hand it over again.
                HandOver(zone.GetChild(i), area, x * 10f);
                collectingStackCount--;
                totalExchangeHead++;
                myItems.head++;
                RunStats.HeadExchanged();
            }
            yield return exchangeItemWait;
            i--;
        }

        // The soldier's heads go in the same run; they are worth what the money template is.
        var soldier = UpgradeManager.Soldier(UIActor.Instance);
        var allyZone = soldier?.stackZone?.transform;
        int j = allyZone is null || allyZone.childCount < 2 ? 0 : allyZone.childCount - 1;
        while (j > 0)
        {
            if (allyZone is not null && Exists(allyZone) && j < allyZone.childCount)
            {
                HandOver(allyZone.GetChild(j), area, null);
                soldier!.collectingStackCount--;
                RunStats.HeadExchanged();
            }
            yield return exchangeItemWait;
            j--;
        }

        collectingStackCount = 0;
        if (soldier is not null && Exists(soldier)) soldier.collectingStackCount = 0;
        yield return exchangeEndWait;
        exchange = false;
    }

    static void HandOver(Transform item, Transform area, float? worth)
    {
        item.SetParent(null, worldPositionStays: true);
        var areaPos = area.position;
        var areaRot = area.rotation;
        Tweens.Move(item, areaPos, 0.25f).OnComplete(() =>
        {
            Destroy(item.gameObject);
            MoneyBurst(areaPos, areaRot, worth);
        });
    }

    /// <summary>Three money objects thrown up from the point; their drop magnets bring them to the player.</summary>
    public static void MoneyBurst(Vector3 at, Quaternion rotation, float? worth)
    {
        Drops.Coins(3, worth, at, rotation, at);
    }

    /// <summary>The trader panel's watch-video button: a paid-out video exchanges the stack right where the trader stands.</summary>
    public void Trader()
    {
        ServiceCalls.AdjustEvent(ProjectConstants.Events.tw_tradeoffer_clicked);
        var ui = UIActor.Instance;
        var traderObject = ui?.trader;
        ReklamManager.Ask(() =>
        {
            if (Exists(this) && gameObject.activeInHierarchy && traderObject is not null)
                StartCoroutine(Exchange(traderObject.transform, 1f));
        });
        ui?.trader?.SetActive(false);
        ui?.traderPanel?.SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>The trader panel's close button.</summary>
    public void DismissTrader()
    {
        var ui = UIActor.Instance;
        ui?.traderPanel?.SetActive(false);
        ui?.trader?.SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>Destroys the last child of the model object.</summary>
    public void DestroyLastStackObejct()
    {
        var t = transform;
        if (t.childCount > 0) Destroy(t.GetChild(t.childCount - 1).gameObject);
    }
}
