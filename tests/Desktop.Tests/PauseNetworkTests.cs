/*
 * Plays out a network loss and return around the pause menu in the loaded game, to show that
 * closing the network panel does not restart time while the pause holds. Game time is compared
 * before, during and after the pause.
 */
using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Services;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class PauseNetworkTests
{
    [WindowFact]
    public void TheNetworkComingBackBehindThePauseKeepsTimeStoppedAndResumeStartsIt()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            s.LoadGame();
            for (int i = 0; i < 5; i++) s.Frame();
            var offers = ReklamManager.Instance!;
            offers.forcedNet = true;
            DeviceNetwork.Current.Set(false, "test");
            // The panel reacts some frames after the network changes, so wait up to 90 frames and
            // let the assertion below report a timeout.
            for (int i = 0; i < 90 && !offers.netReqPanel!.activeSelf; i++) s.Frame();
            Assert.True(offers.netReqPanel!.activeSelf);

            var menu = s.window.PauseFor(s.runtime);
            menu.Pause();
            s.Frame();
            float frozen = Time.time;
            DeviceNetwork.Current.Set(true, "test");
            for (int i = 0; i < 90 && offers.netReqPanel.activeSelf; i++) s.Frame();
            Assert.False(offers.netReqPanel.activeSelf);
            // One more frame after the panel closes would expose time restarting late.
            s.Frame();
            Assert.Equal(frozen, Time.time);

            menu.Resume();
            Assert.Equal(1f, Time.timeScale);
            s.Frame();
            Assert.True(Time.time > frozen);
        });
    }
}
