using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Content;

/// <summary>
/// The scene camera's lens: the camera itself moves onto a child of the object that follows the rigs, and that
/// child carries the camera shake, so a shake jitters the view around wherever the camera is gliding.
/// <see cref="BlastShake"/> is how long the rocket blast (built with the HUD) shakes it.
/// </summary>
public static class CameraLens
{
    public const float BlastShake = 0.35f;

    public static CameraShake Build(GameObject camera, UIActor ui)
    {
        var lens = new GameObject("Lens");
        lens.transform.SetParent(camera.transform, false);
        var view = lens.AddComponent<Camera>();
        if (camera.GetComponent<Camera>() is { } old)
        {
            view.fieldOfView = old.fieldOfView;
            view.nearClipPlane = old.nearClipPlane;
            view.farClipPlane = old.farClipPlane;
            view.depth = old.depth;
            old.enabled = false;
            EngineObject.Destroy(old);
        }
        var shake = lens.AddComponent<CameraShake>();
        shake.shakeAmount = 0.35f;
        return shake;
    }
}
