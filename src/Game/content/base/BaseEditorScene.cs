/*
 * Assembles the floor-editing scene in code: global render settings and a light first, then the
 * camera, the block template, the creator and two text signs. Build hands the camera to the
 * MapCreator, and hands that creator and the status text to MapCreatorControls on the same object.
 * The block template is shared through Resources under MapCreator.PlaceholderTemplate, so it is
 * registered before the creator is added.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// The base editor (deadstack --base-editor): a camera over an empty ground where a maintainer lays out a
/// base floor with the map creator's keys, listed on screen.
/// </summary>
public static class BaseEditorScene
{
    public const string Name = "Base Editor";

    /// <summary>
    /// Each call creates a new set of scene objects; only the block template is reused.
    /// </summary>
    public static void Build()
    {
        var rs = RenderSettings.current;
        rs.ambientSkyColor = new Color(0.55f, 0.57f, 0.62f);
        rs.backgroundColor = new Color(0.2f, 0.22f, 0.26f);
        rs.fog = false;
        new GameObject("Directional Light").AddComponent<Light>().transform.rotation = VectorMath.Euler(55f, -35f, 0f);

        var camGo = new GameObject("Editor Camera") { tag = ProjectConstants.Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // 30 up and 22 back from the origin gives a downward view of about 54 degrees (atan
        // 30/22).
        camGo.transform.position = new Vector3(0f, 30f, -22f);
        camGo.transform.LookAt(Vector3.Zero);

        RegisterPlaceholder();
        var creator = new GameObject("Map Creator").AddComponent<MapCreator>();
        creator.camera = cam;
        creator.distance = 2f;

        var help = new GameObject("Help");
        help.transform.position = new Vector3(0f, 0.2f, 11f);
        var text = help.AddComponent<TextMesh>();
        text.text = "C start floor   click removes a block   Space block -> floor   D delete floor\n"
                    + "Backspace undo   X clear   H hide/show blocks   F rebuild blocks   Q/E pitch   S save";
        text.characterSize = 1.3f;
        text.color = Color.white;
        var status = new GameObject("Status");
        // At z 7 against the help's z 11, the status is nearer the camera and so shows below the
        // help.
        status.transform.position = new Vector3(0f, 0.2f, 7f);
        var statusText = status.AddComponent<TextMesh>();
        statusText.characterSize = 1.3f;
        statusText.color = new Color(1f, 0.85f, 0.3f);
        statusText.text = "press C";

        var controls = creator.gameObject.AddComponent<MapCreatorControls>();
        controls.creator = creator;
        controls.status = statusText;
    }

    /// <summary>The "Collider" template: a see-through green block the pointer can hit.</summary>
    public static GameObject RegisterPlaceholder()
    {
        // Repeated calls return the registered template, so callers share one block and any change
        // to it.
        if (Resources.Load(MapCreator.PlaceholderTemplate) is { } existing) return existing;
        var block = GameObject.CreateTemplate(MapCreator.PlaceholderTemplate);
        block.tag = ProjectConstants.Tags.Collider;
        var r = block.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Cube);
        r.sharedMaterial = new Material("Placeholder", new Color(0.3f, 0.95f, 0.45f, 0.35f));
        block.AddComponent<BoxCollider>();
        // Registered last, so a lookup by name gets the block with its tag, mesh and collider in
        // place.
        Resources.Add(MapCreator.PlaceholderTemplate, block);
        return block;
    }
}
