using System.Globalization;
using System.Text;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Storage;

namespace Deadstack.Game.Progression;

/// <summary>
/// The base editor's keys over a <see cref="MapCreator"/>: C starts a floor, Space turns the placeholder
/// under the pointer into a cube, D deletes the cube under the pointer, Backspace takes the last cube
/// back, X clears everything, H hides or shows the placeholders, F places them again, Q / E shrink or
/// grow the pitch, S writes the floor to "base-floor.json" in the data folder. A click removes a
/// placeholder (the creator's own picking).
/// </summary>
public sealed class MapCreatorControls : Behaviour
{
    public const string FloorFile = "base-floor.json";

    public MapCreator? creator;
    public TextMesh? status;

    public override void Update()
    {
        var m = creator;
        if (m is null || !Exists(m)) return;
        bool changed = true;
        if (GameInput.GetKeyDown(Key.C)) m.CreateBase();
        else if (GameInput.GetKeyDown(Key.Space)) { if (Pointed(ProjectConstants.Tags.Collider) is { } p) m.AddNewBase(p); }
        else if (GameInput.GetKeyDown(Key.D)) { if (Pointed(ProjectConstants.Tags.Main) is { } c) m.DeleteBase(c); }
        else if (GameInput.GetKeyDown(Key.Backspace)) m.RemoveLast();
        else if (GameInput.GetKeyDown(Key.X)) m.RemoveAll();
        else if (GameInput.GetKeyDown(Key.H)) m.HideOrShow();
        else if (GameInput.GetKeyDown(Key.F)) m.Remove();
        else if (GameInput.GetKeyDown(Key.Q)) m.distance = MathF.Max(0.5f, m.distance - 0.5f);
        else if (GameInput.GetKeyDown(Key.E)) m.distance += 0.5f;
        else if (GameInput.GetKeyDown(Key.S)) Log.Info($"base floor written to {Save()}");
        else changed = GameInput.pointerPressed;
        if (changed && status is not null)
            status.text = $"cubes {m.mapObjects.Count}  placeholders {m.mapColliderObjects.Count}  pitch {m.distance.ToString("0.0", CultureInfo.InvariantCulture)}";
    }

    GameObject? Pointed(string tag)
    {
        var cam = creator?.camera;
        if (cam is null || !Exists(cam)) return null;
        var ray = cam.ScreenPointToRay(GameInput.pointerPosition);
        return Physics.Raycast(ray.origin, ray.direction, out var hit) && hit.collider.gameObject.CompareTag(tag) ? hit.collider.gameObject : null;
    }

    /// <summary>The floor as JSON (pitch and each cube's place under the creator), written whole or not at all.</summary>
    public string Save()
    {
        var path = Path.Combine(Application.persistentDataPath, FloorFile);
        AtomicFile.WriteAllText(path, FloorJson(creator!));
        return path;
    }

    public static string FloorJson(MapCreator m)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\"distance\":").Append(m.distance.ToString("R", inv)).Append(",\"cubes\":[");
        for (int i = 0; i < m.mapObjects.Count; i++)
        {
            var p = m.mapObjects[i].transform.localPosition;
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(p.X.ToString("R", inv)).Append(',').Append(p.Y.ToString("R", inv)).Append(',').Append(p.Z.ToString("R", inv)).Append(']');
        }
        return sb.Append("]}").ToString();
    }
}
