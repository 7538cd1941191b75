/*
 * Drives the real window through one visit to the shop: load the game, pause, open the shop, try
 * to buy, go back, resume. Positions come from the live layout and go in as clicks, while results
 * are read from screen pixels, UI state and the game clock. The steps depend on each other, since
 * the shop is reached through the pause menu.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Purchases;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class ShopWindowTests
{
    /// <summary>The featured offer's strip across the top of the shop.</summary>
    static readonly Rgba Featured = new(115, 77, 26, 255);

    /// <summary>
    /// Converts the rect's centre from canvas units to the screen position that Click takes; the
    /// element needs a RectTransform and a Canvas above it.
    /// </summary>
    static Vector2 At(GameObject element) =>
        element.GetComponentInParent<Canvas>()!.CanvasToScreen(element.GetComponent<RectTransform>()!.rect.center);

    [WindowFact]
    public void ThePauseMenusShopShowsTheCatalogueWithTimeStoppedAndClosesBackToThePause()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            s.LoadGame();
            for (int i = 0; i < 5; i++) s.Frame();
            // Finding none of this colour during play lets the large count below prove that the
            // shop was drawn.
            Assert.Equal(0, s.Shot().Count(Featured, 6));

            var menu = s.window.PauseFor(s.runtime);
            menu.Pause();
            s.Frame();
            Assert.True(menu.shopButton!.interactable);
            s.Click(At(menu.shopButton.gameObject));
            var shop = ShopScreen.Instance!;
            Assert.True(shop.Open);
            Assert.False(menu.resumeButton!.gameObject.activeInHierarchy);
            Assert.Equal(0f, Time.timeScale);
            float frozen = Time.time;
            Assert.True(s.Shot().Count(Featured, 6) > 20_000, "the shop is not drawn");

            s.Click(At(shop.panel!.transform.Find("PACK 2/Buy")!.gameObject));
            Assert.Equal(ShopScreen.Unavailable, shop.notice!.text);

            // Esc leaves the shop for the pause menu; time stays stopped until Resume.
            menu.Toggle();
            s.Frame();
            Assert.False(shop.Open);
            Assert.True(menu.paused && menu.resumeButton.gameObject.activeInHierarchy);
            Assert.Equal(frozen, Time.time);
            s.Click(At(menu.resumeButton.gameObject));
            Assert.False(menu.paused);
            Assert.Equal(1f, Time.timeScale);
        });
    }
}
