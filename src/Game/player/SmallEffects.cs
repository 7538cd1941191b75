using System.Numerics;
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

/// <summary>Removes its object once it has lived longer than <see cref="maxTime"/> seconds.</summary>
public sealed class DestroyForWaiting : Behaviour
{
    public float time;
    public float maxTime = 2f;

    public override void Update()
    {
        time += Time.deltaTime;
        if (time > maxTime) Destroy(gameObject);
    }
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
