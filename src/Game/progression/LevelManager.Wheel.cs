using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

// The wheel of fortune's buttons: the free spin, the spin again after a rewarded video, and the win panel's way out.
public sealed partial class LevelManager
{
    /// <summary>Lowest and highest top speed of a spin, degrees per second.</summary>
    public const float SpinSpeedMin = 360f, SpinSpeedMax = 720f;

    CarControl? Car() => bonusLevel is not null && Exists(bonusLevel)
        ? bonusLevel.GetComponentInChildren<CarControl>()
        : FindObjectOfType<CarControl>();

    /// <summary>The free spin; its button goes away for good.</summary>
    public void Spin()
    {
        var car = Car();
        if (car is null) return;
        car.carkifelekB = true;
        car.randomSpeed = GameRandom.Range(SpinSpeedMin, SpinSpeedMax);
        ServiceCalls.AdjustEvent(ProjectConstants.Events.spinwheel_clicked);
        UIActor.Instance?.spinButton?.SetActive(false);
    }

    /// <summary>Spin again, paid with a rewarded video.</summary>
    public void SpinRW() => ReklamManager.Ask(() =>
    {
        var car = Car();
        if (car is null) return;
        car.carkifelekB = true;
        car.randomSpeed = GameRandom.Range(SpinSpeedMin, SpinSpeedMax);
        car.carkOkay = false;
        car.verildi = false;
        ServiceCalls.AdjustEvent(ProjectConstants.Events.spinwheel_clicked);
        UIActor.Instance?.spinWinPanel?.SetActive(false);
    });

    /// <summary>The current layout's sky and fog again (after the bonus level's white light).</summary>
    public void LayoutLook() => ApplyLook(LayoutIndex(levelCount));

    /// <summary>The win panel's button: back to the level.</summary>
    public void SpinNext() => Car()?.Next();
}
