using System.Collections;
using System.Numerics;
using System.Reflection;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Tasks;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>
/// Owner of the boss attack routines and their templates, and of the player's magic-skill effects.
/// A boss starts the routine named like its chosen attack as a task here, so an attack outlives its boss.
/// The routines and the skill effects live in their own files.
/// </summary>
public sealed partial class SkillManager : Behaviour
{
    public static SkillManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<SkillManager?> instance = new();

    public List<float> skillDamages = new();
    public GameObject? kaya, kayaParcali;
    public GameObject? yereVurma;
    public GameObject? tukuruk, tukurukBefore, tukurukParticle;
    public GameObject? kusmaParticle, kusmaYerParticle;
    public GameObject? carpmaParticle;
    public GameObject? ziplamaIndicator;
    public GameObject? fuzeIndicator, fuzeParticle, fuzeObject;
    public GameObject? areaArrowIndicator, arrow, arrowParticle;
    public GameObject? gurbuz, donmeIndicator;
    public GameObject? testere, testereIndicator;
    public GameObject? fireBall, flameThowerIndicator;
    public GameObject? simsek;
    public GameObject? enerjialan, gucToplama, elektrikAlanIndicator;
    public GameObject? bombIndicator, bombParticle;

    // Marker looks, by the property the renderer reads.
    public const string DiscFill = "Vector1_429c5e62e86044eb9692e913d65b925d";
    public const string LaneSweep = "Vector2_c2e2b980180c44b38fdc06c40e9fb6fb";
    public const string LaneFade = "Vector1_1b13bbc3c23848b88f0edc16171a6303";
    public const string FieldFade = "Vector1_4b2c1a05bee34f9294f0afe1cc304e9b";
    public const string Frac = "_Frac";

    /// <summary>A roaming boss's attacks do a tenth.</summary>
    public const float RoamingFactor = 0.1f;

    static readonly WaitForFixedUpdate nextStep = WaitForFixedUpdate.Instance;
    static readonly WaitForSeconds oneFrame = new(0.001f);

    public override void Awake() => Instance = this;

    // ---- choosing a routine by the attack's name ----

    static readonly Dictionary<skillName, Func<SkillManager, BossEnemy, IEnumerator>> routines = Routines();

    static Dictionary<skillName, Func<SkillManager, BossEnemy, IEnumerator>> Routines()
    {
        var map = new Dictionary<skillName, Func<SkillManager, BossEnemy, IEnumerator>>();
        foreach (skillName kind in Enum.GetValues<skillName>())
        {
            var m = typeof(SkillManager).GetMethod(kind.ToString(), BindingFlags.Public | BindingFlags.Instance, [typeof(BossEnemy)]);
            if (m is null || m.ReturnType != typeof(IEnumerator)) continue;
            map[kind] = m.CreateDelegate<Func<SkillManager, BossEnemy, IEnumerator>>();
        }
        return map;
    }

    /// <summary>The task of the routine named like the attack, for the boss to start here; null for an unknown one.</summary>
    public IEnumerator? Routine(skillName kind, BossEnemy b) => routines.TryGetValue(kind, out var make) ? Track(make(this, b), b, kind) : null;

    /// <summary>Whether every attack kind has its routine.</summary>
    public static bool HasRoutine(skillName kind) => routines.ContainsKey(kind);

    static readonly string[] kindNames = Enum.GetNames<skillName>();

    /// <summary>Runs a routine while naming it on its boss (for the state dump).</summary>
    static IEnumerator Track(IEnumerator routine, BossEnemy b, skillName kind)
    {
        b.currentSkill = kindNames[(int)kind];
        yield return routine;
        if (Exists(b) && b.currentSkill == kindNames[(int)kind]) b.currentSkill = null;
    }

    // ---- shared pieces ----

    static float D1(BossEnemy b) => b.skills.Count > 0 ? b.skills[0].damage : 0f;
    static float D2(BossEnemy b) => b.skills.Count > 1 ? b.skills[1].damage : 0f;
    static float Roam(BossEnemy b) => b.boss ? 1f : RoamingFactor;

    static Player? FindPlayer() => FindObjectOfType<Player>();

    /// <summary>The movement speed of the player's controller, read afresh.</summary>
    static float PlayerSpeed(Player? p)
    {
        if (p is null || !Exists(p)) return 0f;
        return p.Movement?.speed ?? 0f;
    }

    static Vector3 PlayerAt(Player? p) => p is not null && Exists(p) ? p.Root.position : Vector3.Zero;

    /// <summary>The player is standing in the marker (its last "Skill" zone is that object).</summary>
    static bool Inside(Player? p, GameObject? marker) => p is not null && Exists(p) && marker is not null && ReferenceEquals(p.inSkillArea, marker);

    static void Hurt(Player? p, float amount)
    {
        if (p is not null && Exists(p)) p.Hurt(amount);
    }

    static GameObject? Spawn(GameObject? template, Vector3 at, Quaternion rotation)
    {
        if (template is null) return null;
        var go = Instantiate(template, at, rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>The boss died or left mid-attack: what the attack put down goes with it.</summary>
    static bool BossGone(BossEnemy b, GameObject? leftover)
    {
        if (Exists(b)) return false;
        Kill(leftover);
        return true;
    }

    static void Kill(GameObject? go)
    {
        if (go is not null && Exists(go)) Destroy(go);
    }

    static void SetFlag(BossEnemy b, string flag, bool on)
    {
        if (Exists(b)) b.anim?.SetBool(flag, on);
    }

    static void Hold(BossEnemy b)
    {
        if (Exists(b) && b.agent is not null) b.agent.isStopped = true;
    }

    static void Release(BossEnemy b)
    {
        if (!Exists(b)) return;
        if (b.agent is not null) b.agent.isStopped = false;
        b.inSkill = false;
    }

    /// <summary>The material of a marker part (the object itself when <paramref name="child"/> is negative).</summary>
    static Material? MarkerMaterial(GameObject? go, int child = -1)
    {
        if (go is null || !Exists(go)) return null;
        var t = go.transform;
        if (child >= 0)
        {
            if (t.childCount <= child) return null;
            t = t.GetChild(child);
        }
        var r = t.gameObject.GetComponent<MeshRenderer>();
        return r is not null && r.mesh is not null ? r.material : null;
    }

    static void SetFloat(Material? m, string property, float value) => m?.SetFloat(property, value);

    /// <summary>The shared homing flight: forward a unit a second faster than the player, then turn to face them.</summary>
    static bool HomingStep(Transform shot, Player? p)
    {
        var target = PlayerAt(p);
        shot.position += shot.forward * (Time.deltaTime * (PlayerSpeed(p) + 1f));
        if (Vector3.DistanceSquared(shot.position, target) > 0.0001f) shot.LookAt(target);
        return Vector3.Distance(shot.position, target) <= 1f;
    }

    /// <summary>Every piece with a body flies apart from the middle.</summary>
    static void Scatter(Transform pieces)
    {
        var from = pieces.position;
        for (int i = 0; i < pieces.childCount; i++)
            pieces.GetChild(i).gameObject.GetComponent<Deadstack.Engine.Physics.Rigidbody>()?.AddExplosionForce(500f, from, 50f, 0f);
    }

    /// <summary>
    /// A homing projectile from its start to the player: the impact effect, D1 (a tenth for a roaming boss) and the
    /// projectile gone. A boss gone on the way takes the projectile (and <paramref name="alsoKill"/>) with it.
    /// </summary>
    IEnumerator Homing(BossEnemy b, GameObject? shot, GameObject? impact, Player? p, GameObject? alsoKill = null,
        Transform? spin = null, bool burst = false)
    {
        if (shot is null) yield break;
        SetFlag(b, "Skill1", false);
        while (true)
        {
            if (!Exists(b))
            {
                Kill(shot);
                Kill(alsoKill);
                yield break;
            }
            if (!Exists(shot)) yield break;
            spin?.Rotate(0f, 360f * Time.deltaTime, 0f);
            if (HomingStep(shot.transform, p))
            {
                var hit = Spawn(impact, shot.transform.position, shot.transform.rotation);
                Hurt(p, D1(b) * Roam(b));
                Destroy(shot);
                if (burst && hit is not null) Scatter(hit.transform);
                yield return nextStep;
                yield break;
            }
            yield return nextStep;
        }
    }
}
