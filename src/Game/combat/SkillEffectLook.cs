using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;

namespace Deadstack.Game.Combat;

/// <summary>
/// Moves a skill effect's parts from what the cast logic says: the marker pulses and the charge (ember,
/// cloud, falling rock) builds up while the effect is armed; at the strike the marker goes, the burst
/// plays and the strike rises, flickers and dies down before the effect disappears.
/// </summary>
public sealed class SkillEffectLook : Behaviour
{
    public string look = "fire";
    public Transform? marker;
    /// <summary>Shown while armed (may be none).</summary>
    public Transform? charge;
    /// <summary>Shown from the strike on.</summary>
    public Transform? strike;
    /// <summary>The part of the strike that flashes or moves on its own (bolt flash, spikes, shock ring).</summary>
    public Transform? flash;
    public ParticleSystem? burst;

    [NonSerialized] PlayerSkill? skill;
    [NonSerialized] float age, struckFor = -1f;

    /// <summary>Where the falling rock starts, over the spot and off to one side.</summary>
    static readonly Vector3 MeteorFrom = new(-5f, 15f, -5f);
    static readonly Vector3 MeteorHover = new(0f, 1.2f, 0f);

    /// <summary>How long the strike shows at full size before it dies down.</summary>
    const float HoldSeconds = 1.8f, FadeSeconds = 0.8f;

    public bool struck => struckFor >= 0f;

    public override void Awake() => skill = GetComponent<PlayerSkill>();

    public override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        if (!struck)
        {
            if (skill is not null && skill.closed) Strike();
            else
            {
                Armed();
                return;
            }
        }
        struckFor += dt;
        Striking(struckFor);
    }

    void Armed()
    {
        if (marker is not null)
        {
            float pulse = 0.9f + 0.1f * MathF.Sin(age * 8f);
            marker.localScale = new Vector3(pulse, 1f, pulse);
            marker.localRotation = VectorMath.Euler(0f, age * 60f, 0f);
        }
        if (charge is null) return;
        float t = MathF.Min(age / PlayerSkill.ArmSeconds, 1f);
        switch (look)
        {
            case "fire":
                charge.localScale = new Vector3(0.3f + 0.7f * t);
                charge.localPosition = new Vector3(0f, 1.2f + 0.2f * MathF.Sin(age * 6f), 0f);
                break;
            case "lightning":
                charge.localScale = new Vector3(0.2f + 0.8f * MathF.Min(age / 0.5f, 1f));
                break;
            case "meteor":
                // Falls in during the first second, then hangs just over the spot until something walks in.
                charge.localPosition = t < 1f
                    ? Vector3.Lerp(MeteorFrom, MeteorHover, t * t)
                    : MeteorHover + new Vector3(0f, 0.15f * MathF.Sin(age * 5f), 0f);
                charge.localRotation = VectorMath.Euler(age * 90f, age * 40f, 0f);
                break;
        }
    }

    void Strike()
    {
        struckFor = 0f;
        marker?.gameObject.SetActive(false);
        if (look != "lightning") charge?.gameObject.SetActive(false);
        strike?.gameObject.SetActive(true);
        if (strike is not null) strike.localScale = new Vector3(1f, 0.01f, 1f);
        burst?.Play();
    }

    void Striking(float s)
    {
        if (strike is null) return;
        float fade = s <= HoldSeconds ? 1f : MathF.Max(0f, 1f - (s - HoldSeconds) / FadeSeconds);
        switch (look)
        {
            case "fire":
            {
                float grow = EaseOut(s / 0.2f);
                float flicker = 1f + 0.12f * MathF.Sin(s * 31f) + 0.06f * MathF.Sin(s * 53f);
                strike.localScale = new Vector3(1f, MathF.Max(0.01f, grow * fade * flicker), 1f);
                break;
            }
            case "lightning":
            {
                strike.localScale = Vector3.One;
                // The bolt flickers for a moment; the flash on the ground shrinks away; the cloud lingers a little.
                bool bolt = s < 0.6f && (s < 0.12f || ((int)(s * 24f) & 1) == 0);
                if (strike.childCount > 0) strike.GetChild(0)?.gameObject.SetActive(bolt);
                if (flash is not null) flash.localScale = new Vector3(MathF.Max(0.01f, 1f - s / 1.5f), 1f, MathF.Max(0.01f, 1f - s / 1.5f));
                if (charge is not null)
                {
                    charge.gameObject.SetActive(s < 1f);
                    charge.localScale = new Vector3(MathF.Max(0.05f, 1f - s));
                }
                break;
            }
            case "ice":
            {
                strike.localScale = Vector3.One;
                float rise = EaseOut(s / 0.15f);
                if (flash is not null) flash.localPosition = new Vector3(0f, -2.8f * (1f - rise) - 2.8f * (1f - fade), 0f);
                break;
            }
            case "meteor":
            {
                strike.localScale = Vector3.One;
                if (flash is not null)
                {
                    float wave = 0.25f + 0.75f * EaseOut(s / 0.3f);
                    flash.localScale = new Vector3(wave, MathF.Max(0.01f, fade), wave);
                }
                break;
            }
        }
    }

    static float EaseOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }
}
