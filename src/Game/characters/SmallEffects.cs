using System.Numerics;
using Deadstack.Game.App;
using Deadstack.Engine;
using Deadstack.Engine.UI;

namespace Deadstack.Game.Characters;

/// <summary>Shakes a transform around its resting local position while <see cref="shakeDuration"/> runs down.</summary>
public sealed class CameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    public override void Awake()
    {
        camTransform ??= transform;
    }

    public override void OnEnable()
    {
        if (camTransform is not null) originalPos = camTransform.localPosition;
    }

    public override void Update()
    {
        if (camTransform is null) return;
        if (shakeDuration > 0f)
        {
            camTransform.localPosition = originalPos + GameRandom.insideUnitSphere * shakeAmount;
            shakeDuration -= Time.deltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform.localPosition = originalPos;
        }
    }
}

/// <summary>Starts the scene's camera shake whenever its object appears (a blast, a slam); a longer shake already running is kept.</summary>
public sealed class ShakeCamera : Behaviour
{
    public float duration = 0.3f;

    [NonSerialized] CameraShake? shake;

    public override void OnEnable()
    {
        shake = LiveOrFind(shake);
        if (shake is not null) shake.shakeDuration = MathF.Max(shake.shakeDuration, duration);
    }
}

/// <summary>Keeps its object at a fixed offset from the bus.</summary>
public sealed class Cam : Behaviour
{
    public GameObject? bus;
    public Vector3 camPos;

    public override void LateUpdate()
    {
        if (bus is not null && Exists(bus)) transform.position = bus.transform.position + camPos;
    }
}

/// <summary>Removes its object once it has lived longer than <see cref="maxTime"/> seconds (a pooled copy is parked for reuse).</summary>
public sealed class DestroyForWaiting : Behaviour, IReusable
{
    public float time;
    public float maxTime = 2f;

    public override void Update()
    {
        time += Time.deltaTime;
        if (time > maxTime) Pool.Release(gameObject);
    }

    void IReusable.OnReuse() => time = 0f;
}

/// <summary>Button handler that clears an image's picture.</summary>
public sealed class CloseButton : Behaviour
{
    public void Close(GameObject target)
    {
        var image = target.GetComponent<Image>();
        if (image is not null) image.sprite = null;
    }
}

/// <summary>The floating number that shows health lost, spawned from the HUD's <c>info</c> template.</summary>
public static class DamageNumber
{
    // The template whose pool this runtime has filled.
    static GameObject? warmed { get => warmedTemplate.Value; set => warmedTemplate.Value = value; }

    static readonly PerRuntime<GameObject?> warmedTemplate = new();
    const int NumbersPrewarmed = 12;

    /// <summary>Texts of the numbers seen most, made once.</summary>
    static readonly string?[] texts = new string?[1000];

    /// <summary>Numbers closer than X sideways stand at least Y apart in height, so quick hits do not pile up.</summary>
    public static readonly System.Numerics.Vector2 Clear = new(1.6f, 1.2f);

    /// <summary>Shows <paramref name="amount"/> 7 units above <paramref name="owner"/>, facing the main camera rig; null without a template.</summary>
    public static GameObject? Show(Transform owner, float amount, Deadstack.Engine.Color? color = null)
    {
        var ui = UIActor.Instance;
        if (ui?.info is null) return null;
        var template = ui.info;
        if (!ReferenceEquals(warmed, template))
        {
            warmed = template;
            Pool.Prewarm(template, NumbersPrewarmed);
        }
        var at = owner.position + 7f * owner.up;
        var go = Pool.Spawn(template, at, Quaternion.Identity);
        go.SetActive(true);
        var t = go.transform;
        if (ui.mainCam is not null) t.LookAt(ui.mainCam.transform.position);
        if (t.childCount > 0)
        {
            int pick = GameRandom.Range(0, t.childCount);
            var child = t.GetChild(pick);
            child.gameObject.SetActive(true);
            // Above the numbers still showing there, which rise meanwhile.
            t.position = at + new Vector3(0f, ClearHeight(go, child.position) - child.position.Y, 0f);
            if (child.gameObject.GetComponent<Deadstack.Engine.Rendering.TextMesh>() is { } label)
            {
                label.text = Text((int)amount);
                // A reused number may have been coloured by its last owner.
                var authored = template.transform.childCount > pick ? template.transform.GetChild(pick).gameObject.GetComponent<Deadstack.Engine.Rendering.TextMesh>() : null;
                if (color is { } c) label.color = c;
                else if (authored is not null) label.color = authored.color;
            }
        }
        return go;
    }

    static readonly PerRuntime<List<RisingNumber>> showingLists = new(() => new());

    /// <summary>The lowest height from <paramref name="label"/>'s up at which a label keeps <see cref="Clear"/> from every other number showing.</summary>
    static float ClearHeight(GameObject mine, Vector3 label)
    {
        var showing = showingLists.Value;
        EngineObject.FindObjectsOfType(showing);
        float y = label.Y;
        for (int pass = 0; pass <= showing.Count; pass++)
        {
            bool moved = false;
            foreach (var other in showing)
            {
                if (ReferenceEquals(other.gameObject, mine)) continue;
                var shown = other.Label;
                if (shown is null) continue;
                var p = shown.position;
                if (new System.Numerics.Vector2(p.X - label.X, p.Z - label.Z).Length() >= Clear.X || MathF.Abs(p.Y - y) >= Clear.Y) continue;
                y = p.Y + Clear.Y;
                moved = true;
            }
            if (!moved) break;
        }
        showing.Clear();
        return y;
    }

    static string Text(int n)
    {
        if ((uint)n >= (uint)texts.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A damage number drifts upwards while it shows, making room for the next one.</summary>
public sealed class RisingNumber : Behaviour
{
    public float speed = 1.5f;

    // After the frame's updates, so a number shown this frame rises as far as the older ones.
    public override void LateUpdate() => transform.position += new System.Numerics.Vector3(0f, speed * Time.deltaTime, 0f);

    /// <summary>The one label of the number that shows.</summary>
    public Transform? Label
    {
        get
        {
            var t = transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.activeSelf) return t.GetChild(i);
            return null;
        }
    }
}
