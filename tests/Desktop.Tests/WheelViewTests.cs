/*
 * Takes a real game from the portal to the bonus drive and checks in a screenshot that the camera
 * ends with the whole wheel in view. Game state is set directly to skip most of the play, with
 * frames run between steps so that the game can react to each one.
 */
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Progression;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class WheelViewTests
{
    /// <summary>
    /// Turns channels from 0 to 1 into bytes, rounding to match screenshot pixels; alpha is taken
    /// as opaque.
    /// </summary>
    static Rgba Of(Color c) => new((byte)MathF.Round(c.r * 255f), (byte)MathF.Round(c.g * 255f), (byte)MathF.Round(c.b * 255f), 255);

    [WindowFact]
    public void AtTheEndOfTheDriveTheCameraShowsEverySliceOfTheWheel()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            s.LoadGame();
            for (int i = 0; i < 10; i++) s.Frame();
            var p = EngineObject.FindObjectOfType<Player>()!;
            p.myItems.key = 3f;
            s.Frame();
            p.Root.position = p.portal!.transform.position with { Y = 0f };
            for (int i = 0; i < 90; i++) s.Frame();
            var levels = LevelManager.Instance!;
            levels.start = true;
            UIActor.Instance!.swipeScreen.SetActive(false);
            // Most of the road is driven already.
            var car = levels.bonusLevel!.GetComponentInChildren<CarControl>()!;
            for (int i = 0; i < 4; i++) s.Frame(); // the road is laid, one piece a frame
            // Puts the car 20 units short of the finish, measured from the last road piece, which
            // must therefore exist already.
            car.transform.position = car.transform.position with { Z = car.ways[^1].transform.position.Z + BonusDrive.FinishLine - 20f };
            // Waits at most 360 frames for the spin button.
            for (int i = 0; i < 60 * 6 && !UIActor.Instance.spinButton.activeSelf; i++) s.Frame();
            Assert.True(UIActor.Instance.spinButton.activeSelf, "the camera flight never ended");
            s.Frame();

            var shot = s.Shot();
            foreach (var colour in BonusDrive.SliceColours)
                Assert.True(shot.Count(Of(colour), 12) > 3000, $"slice {Of(colour)} covers {shot.Count(Of(colour), 12)} pixels");
        });
    }
}
