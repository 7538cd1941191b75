using System.Collections;
using Deadstack.Engine.Tasks;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

// The doctor: heals one point at a time for money, or for free after a rewarded video. Its entry's cost
// is the price of the current full heal, set by the zone code when the panel opens.
public sealed partial class UpgradeManager
{
    static readonly WaitForSeconds healTick = new(0.01f);
    readonly NumberLabel doctorHealthLabel = new(DoctorHealthFormat), doctorCostLabel = new("{0}");

    /// <summary>The doctor's health share, "27%" (the number first, as it is read).</summary>
    public const string DoctorHealthFormat = "{0}%";

    /// <summary>A heal is running; the money button is shut meanwhile so one heal is never paid twice.</summary>
    [NonSerialized] bool healing;

    public bool Healing => healing;

    /// <summary>Pays the whole price at once and starts the heal; does nothing when the money falls short or a heal runs.</summary>
    public void DoctorMoneyButton()
    {
        var player = ThePlayer;
        if (player is null || healing) return;
        var doctor = Record("Doctor");
        if (player.myItems.money < doctor.cost) return;
        player.myItems.money -= doctor.cost;
        StartCoroutine(DoctorRestore());
    }

    /// <summary>The paid heal task: the price label counts down with the health still missing.</summary>
    public IEnumerator DoctorRestore() => Heal(free: false);

    /// <summary>The free heal task: the price label reads 0 throughout.</summary>
    public IEnumerator DoctorRewardedRestore() => Heal(free: true);

    IEnumerator Heal(bool free)
    {
        int index = Control("Doctor");
        var p = ThePlayer;
        if (p is null) yield break;
        healing = true;
        while (Exists(p) && p.health < p.maxHealth)
        {
            p.health += 1f;
            var ui = UIActor.Instance;
            if (ui?.doctorRestoreMoneyButton is not null) ui.doctorRestoreMoneyButton.interactable = false;
            doctorHealthLabel.Show(ui?.doctorHealthText, (int)(p.health / p.maxHealth * 100f));
            float cost = UpgradeLists[index].cost;
            // The missing health, as the price still to heal; a zero price (nothing was missing when the
            // panel opened) must not turn the label into a division by zero.
            int missing = free ? 0 : cost > 0f ? (int)((p.maxHealth - p.health) / cost * cost) : (int)(p.maxHealth - p.health);
            doctorCostLabel.Show(ui?.doctorCostText, missing);
            yield return healTick;
        }
        healing = false;
        if (!Exists(p)) yield break;
        p.lastHealth = p.health;
        var button = UIActor.Instance?.doctorRestoreMoneyButton;
        if (button is not null) button.interactable = false;
    }

    public void DoctorCloseButton() => ClosePanel(UIActor.Instance?.doctorPanel, UIActor.Instance?.doctorCam);
}
