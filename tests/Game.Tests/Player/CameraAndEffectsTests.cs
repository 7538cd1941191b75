/*
 * Covers the camera's trailing and gliding between rigs, the camera shake and an object that
 * removes itself after a while. The two camera tests run in the full game scene, since they need
 * the player and the rigs of its UI. The other two build a bare Simulation through Rig and add the
 * one component under test. All of them move time by hand and compare positions or existence
 * afterwards.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Testing;
using Deadstack.Game.Characters;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Players;

public class CameraAndEffectsTests
{
    [Fact]
    public void TheCameraTrailsThePlayerAtTheRigOffset()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Place(new Vector3(0f, 0f, -20f));
        w.Hold(Key.D);
        w.Wait(1f);
        w.Release(Key.D);
        w.Step(2);
        var cam = w.ui.mainCam.transform.position;
        var rig = w.ui.playerCam.GetComponent<MyCamera>()!;
        var p = w.root.position;
        Assert.Equal(p.X, cam.X, 2);
        Assert.Equal(p.Y + rig.distance.Y, cam.Y, 2);
        Assert.Equal(p.Z + rig.distance.Z, cam.Z, 2);
    }

    [Fact]
    public void SwitchingRigsTwiceInOneGlideEndsOnTheLatestRig()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Step(5);
        var main = w.ui.mainCam.GetComponent<MainCamera>()!;
        w.ui.playerCam.SetActive(false);
        w.ui.wpUpgCam.SetActive(true);
        // The second switch comes 40% into the first glide, with following still off. The 1.2
        // glide times after it leave room for a whole new glide to the doctor's rig.
        w.Wait(main.time * 0.4f);
        Assert.False(main.following);
        w.ui.wpUpgCam.SetActive(false);
        w.ui.doctorCam.SetActive(true);
        w.Wait(main.time * 1.2f);
        var goal = w.ui.doctorCam.transform;
        Assert.True(main.following);
        Assert.True(Vector3.Distance(goal.position, w.ui.mainCam.transform.position) < 1e-3f);
        Assert.True(VectorMath.Angle(goal.rotation, w.ui.mainCam.transform.rotation) < 0.1f);
    }

    /// <summary>
    /// Owns a simulation without the game scene and disposes of it when the test ends.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly Simulation sim = new();
        public void Dispose() => sim.Dispose();
    }

    [Fact]
    public void AShakeRunsDownByItsFactorAndLeavesTheTransformWhereItWas()
    {
        using var rig = new Rig();
        var go = new GameObject("Camera");
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        var shake = go.AddComponent<CameraShake>();
        shake.shakeDuration = 1f;
        shake.decreaseFactor = 2f;
        // With a factor of 2, 0.25 s uses up 0.5 of the duration, so the shake is still on. After
        // 0.55 s it would have used 1.1, and the remainder must stop at exactly 0.
        rig.sim.Advance(0.25f);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), go.transform.localPosition);
        rig.sim.Advance(0.3f);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.localPosition);
    }

    [Fact]
    public void ATemporaryObjectGoesInTheFirstFrameAfterItsLifetime()
    {
        using var rig = new Rig();
        rig.sim.frameSeconds = 0.25f;
        var go = new GameObject("Puff");
        go.AddComponent<DestroyForWaiting>();
        // Eight frames of 0.25 s make 2 s and the object is still there; the ninth takes it away.
        rig.sim.Step(8);
        Assert.True(EngineObject.Exists(go));
        rig.sim.Step();
        Assert.False(EngineObject.Exists(go));
    }
}
