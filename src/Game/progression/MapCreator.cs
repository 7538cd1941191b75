using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;

namespace Deadstack.Game.Progression;

/// <summary>
/// Lays out a base floor as a grid of cubes, <see cref="distance"/> apart and as large. Every free side of
/// a cube carries a placeholder block (a copy of the "Collider" template); a placeholder becomes a new cube,
/// and clicking one removes it (that side stays closed until the placeholders are rebuilt).
/// </summary>
public sealed class MapCreator : Behaviour
{
    public const string PlaceholderTemplate = "Collider";

    public Camera? camera;
    public float distance = 2f;
    public GameObject? baseObj;
    public GameObject? lastObj;
    public List<GameObject> mapObjects = new();
    public List<GameObject> mapColliderObjects = new();
    public bool hideOrShow;

    float scaledTo;
    static readonly Vector3[] Sides = [new(0f, 0f, 1f), new(0f, 0f, -1f), new(1f, 0f, 0f), new(-1f, 0f, 0f)];

    public override void Start() => scaledTo = distance;

    public override void Update()
    {
        // An edited pitch re-sizes the floor.
        if (distance != scaledTo)
        {
            scaledTo = distance;
            for (int i = 0; i < mapObjects.Count; i++)
                if (Exists(mapObjects[i])) mapObjects[i].transform.localScale = new Vector3(distance);
        }

        if (!GameInput.pointerPressed || camera is null || !Exists(camera)) return;
        var ray = camera.ScreenPointToRay(GameInput.pointerPosition);
        if (Physics.Raycast(ray.origin, ray.direction, out var hit) && hit.collider.gameObject.CompareTag(ProjectConstants.Tags.Collider))
        {
            var block = hit.collider.gameObject;
            mapColliderObjects.Remove(block);
            DestroyNow(block);
        }
    }

    public void CreateBase()
    {
        if (baseObj is not null && Exists(baseObj)) return;
        var cube = Cube(transform.position - new Vector3(0f, distance * 0.5f, 0f));
        baseObj = lastObj = cube;
        CreateBoxColliders(false);
    }

    /// <summary>Turns a placeholder block into a floor cube.</summary>
    public void AddNewBase(GameObject placeholder)
    {
        var cube = Cube(placeholder.transform.position);
        mapColliderObjects.Remove(placeholder);
        DestroyNow(placeholder);
        lastObj = cube;
        CreateBoxColliders(false);
    }

    public void DeleteBase(GameObject cube)
    {
        mapObjects.Remove(cube);
        DestroyNow(cube);
        Remove();
    }

    /// <summary>Drops every placeholder and places them again round the whole floor.</summary>
    public void Remove()
    {
        ClearPlaceholders();
        CreateBoxColliders(true);
    }

    public void RemoveLast()
    {
        if (mapObjects.Count > 0)
        {
            var last = mapObjects[^1];
            mapObjects.RemoveAt(mapObjects.Count - 1);
            DestroyNow(last);
            if (mapObjects.Count > 0) lastObj = mapObjects[^1];
        }
        Remove();
    }

    public void RemoveAll()
    {
        foreach (var c in mapObjects) DestroyNow(c);
        mapObjects.Clear();
        ClearPlaceholders();
    }

    /// <summary>Placeholders off for a clean look at the floor, or back on.</summary>
    public void HideOrShow()
    {
        if (hideOrShow)
        {
            CreateBoxColliders(true);
            hideOrShow = false;
        }
        else
        {
            ClearPlaceholders();
            hideOrShow = true;
        }
    }

    /// <summary>A placeholder on each side of the cube(s) where the ray finds nothing within one pitch.</summary>
    public void CreateBoxColliders(bool all)
    {
        Physics.SyncTransforms();
        if (all)
        {
            // The list grows while we walk it only through placeholders, never cubes.
            for (int i = 0; i < mapObjects.Count; i++) Surround(mapObjects[i]);
        }
        else if (lastObj is not null && Exists(lastObj)) Surround(lastObj);
    }

    void Surround(GameObject cube)
    {
        if (!Exists(cube)) return;
        var at = cube.transform.position;
        var template = Resources.Load(PlaceholderTemplate);
        if (template is null) return;
        foreach (var dir in Sides)
        {
            if (Physics.Raycast(at, dir, distance)) continue;
            var block = Instantiate(template, at + dir * distance, Quaternion.Identity);
            block.transform.SetParent(transform, true);
            block.transform.localScale = new Vector3(distance);
            block.SetActive(true);
            mapColliderObjects.Add(block);
            // Later rays in this pass must see it.
            Physics.SyncTransforms();
        }
    }

    GameObject Cube(Vector3 at)
    {
        var cube = new GameObject("Floor") { tag = ProjectConstants.Tags.Main };
        cube.transform.SetParent(transform, false);
        cube.transform.position = at;
        cube.transform.localScale = new Vector3(distance);
        MeshRenderer.Add(cube, PrimitiveType.Cube, new Color(0.64f, 0.6f, 0.53f));
        cube.AddComponent<BoxCollider>();
        mapObjects.Add(cube);
        Physics.SyncTransforms();
        return cube;
    }

    void ClearPlaceholders()
    {
        foreach (var p in mapColliderObjects) DestroyNow(p);
        mapColliderObjects.Clear();
    }

    /// <summary>Gone for the rays of this same call, not only at the end of the frame.</summary>
    static void DestroyNow(GameObject? go)
    {
        if (go is null || !Exists(go)) return;
        go.SetActive(false);
        Destroy(go);
        Physics.SyncTransforms();
    }
}
