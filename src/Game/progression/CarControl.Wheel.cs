using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

// The wheel of fortune at the road's end, its prizes and the way back to the level.
public sealed partial class CarControl
{
    public enum PrizeKind { None, Money, Damage, Storage, Head, Home }

    /// <summary>One slice of the wheel: what it pays and what the win panel says.</summary>
    public readonly record struct Prize(PrizeKind kind, int money, string text);

    /// <summary>The slices by 45-degree step of the disc's angle; each takes angles above its lower end up to its upper end.</summary>
    public static readonly Prize[] Prizes =
    [
        new(PrizeKind.Money, 500, "$500"),
        new(PrizeKind.Money, 5000, "$5000"),
        new(PrizeKind.Damage, 0, "1x Damage Boost"),
        new(PrizeKind.Money, 10000, "$10000"),
        new(PrizeKind.Storage, 0, "1x Capacity Boost"),
        new(PrizeKind.Head, 0, "1x Head Boost"),
        new(PrizeKind.Money, 2500, "$2500"),
        new(PrizeKind.Home, 0, "1x Home Boost"),
    ];

    /// <summary>The last angle of the last slice; above it, and at exactly 0, the wheel pays nothing.</summary>
    public const float LastAngle = 359.9f;

    /// <summary>The slice index for a disc angle in degrees, or -1 for none.</summary>
    public static int PrizeIndex(float angle)
    {
        if (!(angle > 0f) || angle > LastAngle) return -1;
        for (int i = 0; i < Prizes.Length; i++)
            if (angle <= (i + 1) * 45f) return i;
        return Prizes.Length - 1;
    }

    /// <summary>The turning disc: child 0 of the wheel.</summary>
    [NonSerialized] Transform? disc;

    void TurnWheel(float dt)
    {
        if (!carkifelekB) return;
        disc ??= FindDisc();
        disc?.Rotate(0f, 0f, carkifelekSpeed * dt);
        if (!carkOkay) carkifelekSpeed += dt * randomSpeed * 0.5f;
        else if (carkifelekSpeed > 0f) carkifelekSpeed -= dt * randomSpeed * 0.25f;
        else
        {
            carkifelekSpeed = 0f;
            if (!verildi)
            {
                UIActor.Instance?.spinWinPanel?.SetActive(true);
                Award(disc is null ? 0f : disc.localEulerAngles.Z);
                verildi = true;
            }
        }
        if (carkifelekSpeed >= randomSpeed) carkOkay = true;
    }

    static Transform? FindDisc()
    {
        var wheel = GameObject.FindWithTag(ProjectConstants.Tags.Carkifelek);
        return wheel is not null && wheel.transform.childCount > 0 ? wheel.transform.GetChild(0) : null;
    }

    /// <summary>Pays the slice of the angle and shows it on the win panel.</summary>
    public static void Award(float angle)
    {
        int i = PrizeIndex(angle);
        if (i < 0) return;
        var prize = Prizes[i];
        var ui = UIActor.Instance;
        var offers = Exists(ReklamManager.Instance) ? ReklamManager.Instance : null;
        Sprite? picture = ui?.money;
        switch (prize.kind)
        {
            case PrizeKind.Money:
                var player = LiveOrFind(LevelManager.Instance?.player);
                if (player is not null) player.myItems.money += prize.money;
                break;
            case PrizeKind.Damage:
                if (offers is not null) offers.damage++;
                picture = ui?.damageBoost;
                break;
            case PrizeKind.Storage:
                if (offers is not null) offers.storage++;
                picture = ui?.capacityBoost;
                break;
            case PrizeKind.Head:
                if (offers is not null) offers.speed++;
                picture = ui?.headBoost;
                break;
            case PrizeKind.Home:
                if (offers is not null) offers.home++;
                picture = ui?.homeBoost;
                break;
        }
        var image = ui?.spinImage?.GetComponent<Image>();
        if (image is not null) image.sprite = picture;
        var text = ui?.spinText?.GetComponent<Text>();
        if (text is not null) text.text = prize.text;
    }

    /// <summary>Back to the level: the bonus level goes, the level's camera, controls, bars, base map, layout and light come back.</summary>
    void Leave()
    {
        var levels = LevelManager.Instance;
        var bonus = levels?.bonusLevel is { } b && Exists(b) ? b : transform.root.gameObject;
        Destroy(bonus);
        if (levels is not null) levels.bonusLevel = null;
        var ui = UIActor.Instance;
        if (ui is not null)
        {
            ui.spinWinPanel?.SetActive(false);
            ui.spinButton?.SetActive(false);
            ui.mainCam?.SetActive(true);
            ui.joystick?.SetActive(true);
            ui.healthbar?.transform.parent?.gameObject.SetActive(true);
            ui.cooldownbar?.transform.parent?.gameObject.SetActive(true);
            ui.baseMap?.SetActive(true);
        }
        levels?.lastLevel?.SetActive(true);
        levels?.LayoutLook();
    }
}
