using Deadstack.Engine;

namespace Deadstack.Game.Progression;

// pending: owner builds the real one
/// <summary>The tutorial's first-fence opening, as the next-level run calls it on levels that reuse the first layout.</summary>
public sealed partial class TutorialManager : Behaviour
{
    public static TutorialManager? Instance;

    /// <summary>The base's first fence; none on a map without it.</summary>
    public Fence? ilkFence;

    public override void Awake() => Instance = this;

    /// <summary>Opens the first fence without the walk-in: what lay behind it shows, its villager is gone.</summary>
    public void FenceKapat()
    {
        var fence = ilkFence;
        if (fence is null || !Exists(fence)) return;
        fence.openingObject?.SetActive(true);
        var companion = fence.companion;
        if (companion is not null)
        {
            companion.SetActive(false);
            var parent = companion.transform.parent;
            if (parent is not null)
            {
                if (parent.childCount > 1) parent.GetChild(1).gameObject.SetActive(false);
                var grand = parent.parent;
                if (grand is not null && grand.childCount > 4) grand.GetChild(4).gameObject.SetActive(false);
            }
        }
        fence.opened = true;
    }
}
