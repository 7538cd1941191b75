using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Content;

/// <summary>
/// The scene camera's lens: the camera itself sits on a child of the object that follows the rigs, and that
/// child carries the camera shake, so a shake jitters the view around wherever the camera is gliding.
/// <see cref="BlastShake"/> is how long the rocket blast (built with the HUD) shakes it.
/// </summary>
public static class CameraLens
{
    public const float BlastShake = 0.35f;

    /// <summary>The lens under the scene camera's object: the camera itself, and the shake.</summary>
    public static CameraShake Build(GameObject camera, float fieldOfView)
    {
        var lens = new GameObject("Lens");
        lens.transform.SetParent(camera.transform, false);
        lens.AddComponent<Camera>().fieldOfView = fieldOfView;
        var shake = lens.AddComponent<CameraShake>();
        shake.shakeAmount = 0.35f;
        return shake;
    }
}
