using Deadstack.Engine;

namespace Deadstack.Game.Progression;

/// <summary>The wardrobe pad: opens the skin panel on the shown skin, with the camera on the pad and the character turning in it.</summary>
public sealed class SkinStation : PadStation
{
    public GameObject? panel;
    public SkinManager? skins;

    public override bool Open => panel is not null && panel.activeInHierarchy;

    protected override void Show()
    {
        if (skins is not null)
        {
            skins.value = skins.currentValue;
            skins.Refresh();
        }
        panel?.SetActive(true);
    }

    protected override void Hide() => panel?.SetActive(false);
}
