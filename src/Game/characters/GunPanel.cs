/*
 * Makes one card's weapon the player's current one: Select swaps the visible model, resets the
 * unlocked cards, marks this one, then updates the player, the HUD and analytics. The zero-based
 * count is the shared index, used for the weapon holder's children and for the manager's weapons
 * list alike. SetButton and Colour do the visual part and are also called on the other cards. A
 * missing player, manager or UI skips only the steps that need it.
 */
using System.Globalization;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Services;

namespace Deadstack.Game.Characters;

/// <summary>One weapon's card in the weapon panel: name, damage, picture, progress and the select button.</summary>
public sealed class GunPanel : Behaviour
{
    public int count;
    public Text? levelText;
    public Text? nameText;
    public Text? damageText;
    public Image? gunImage;
    public Image? progressBar;
    /// <summary>Its first child holds the caption.</summary>
    public Button? selectButton;
    public Image? tier;
    public int level;
    /// <summary>Tier materials for tier groups 1, 2 and 3.</summary>
    public Material? tier2, tier3, tier4;
    public RawImage? tiers;

    static readonly Color Unselected = new(0f, 0f, 0f, 0.3f);
    static readonly Color SelectedColour = new(0f, 1f, 0f, 0.7f);

    public void Select()
    {
        var player = FindObjectOfType<Player>();
        var manager = WeaponManager.Instance;
        if (player?.weapons is not null)
        {
            var holder = player.weapons.transform;
            // Every model goes off first, so at most one ends up active; a count past the last
            // child leaves none showing.
            for (int i = 0; i < holder.childCount; i++) holder.GetChild(i).gameObject.SetActive(false);
            if (count < holder.childCount) holder.GetChild(count).gameObject.SetActive(true);
        }

        if (manager is not null)
        {
            int w = manager.upgradeLevel;
            var panels = manager.weaponPanels;
            // Only unlocked cards are reset: an upgradeLevel of 3 covers indexes 0, 1 and 2 and
            // leaves later cards as they are. The Count test guards against a level above the
            // number of panels.
            for (int a = 0; a < panels.Count && w >= a + 1; a++)
            {
                var other = Exists(panels[a]) ? panels[a].GetComponent<GunPanel>() : null;
                if (other is null) continue;
                other.SetButton(true, "Select");
                other.Colour(Unselected);
            }
        }
        // Has to follow the loop, which also puts this card back to "Select" when it is among the
        // unlocked ones.
        SetButton(false, "Selected");
        Colour(SelectedColour);

        int t = Weapon.TierGroup(count);
        // Above group 3 the picture keeps its current material; a group below 1 clears it to null.
        if (tiers is not null && t <= 3)
        {
            tiers.material = t switch { 1 => tier2, 2 => tier3, 3 => tier4, _ => null };
            tiers.color = Color.white;
        }

        if (manager is not null && count < manager.weapons.Count)
        {
            var weapon = manager.weapons[count];
            if (player is not null)
            {
                player.myWeapon = weapon;
                player.anim?.SetInteger("WeaponType_int", Weapon.PictureNumber(count));
            }
            var ui = UIActor.Instance;
            if (ui is not null)
            {
                if (ui.gun1 is not null) ui.gun1.sprite = WeaponManager.GunSprite(count);
                if (ui.gun1DamageText is not null) ui.gun1DamageText.text = WeaponManager.DamageText(weapon.damage);
            }
        }
        FirebaseEvent();
    }

    public void FirebaseEvent()
    {
        // The count starts at 0, so the first weapon is reported as gun_Level "1".
        var parameters = new List<Parameter>
        {
            new("gun_Level", (count + 1).ToString(CultureInfo.InvariantCulture)),
            new("app_version", Application.version),
        };
        Lantern.Instance?.Firebase_TrackEvent(ProjectConstants.Events.Select, parameters);
    }

    /// <summary>The select button's state: pressable with its image, or not; and its caption.</summary>
    internal void SetButton(bool interactable, string caption)
    {
        if (selectButton is null) return;
        selectButton.interactable = interactable;
        var image = selectButton.GetComponent<Image>();
        // The image follows the press state, so a selected card keeps its caption but loses the
        // button's picture.
        if (image is not null) image.enabled = interactable;
        var t = selectButton.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<Text>() is { } label) label.text = caption;
    }

    void Colour(Color c)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.color = c;
    }
}
