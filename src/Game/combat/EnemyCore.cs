using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Combat;

/// <summary>
/// What walkers, archers and bosses share around their life: waking with a walk style and a late start, the body
/// variant whose name the head carries, the area they belong to, and the floating bar that turns to the camera and
/// is hidden with the body far from the player.
/// </summary>
public abstract class EnemyCore : Behaviour
{
    public float coolDown;
    /// <summary>The active body variant's name; the dropped head carries it.</summary>
    public new string name = "";
    public Animator? anim;
    public NavAgent? agent;
    public GameObject? target;
    public bool start;
    public GameObject? myArea;
    public float distance;
    public GameObject? myBody;
    public float health;
    /// <summary>The hit effect shown where a projectile strikes.</summary>
    public GameObject? particle;
    /// <summary>The floating bar: child 0 is the fill, and its parent faces the camera.</summary>
    public GameObject? healthBar;
    public float lastHealth;
    public GameObject? lastInfo;

    /// <summary>Beyond this distance from the player the body and bar are hidden.</summary>
    const float DrawDistance = 50f;

    [NonSerialized] protected Player? player;
    /// <summary>The health bar's parent, the part that faces the camera.</summary>
    [NonSerialized] protected Transform? barHolder;
    [NonSerialized] readonly AreaLookup zone = new();

    /// <summary>The zombie area component of <see cref="myArea"/>.</summary>
    protected ZombieManager? Zone => zone.Of(myArea);

    /// <summary>Its own animator and agent, the player as target, a walk style, and the start within two seconds.</summary>
    protected void Wake()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
        player = FindObjectOfType<Player>();
        target = player?.gameObject;
        anim?.SetInteger(AnimParams.WalkType, GameRandom.Range(1, 3));
        Invoke(nameof(Starting), GameRandom.Range(0f, 2f));
    }

    public virtual void Starting() => start = true;

    /// <summary>The first active body variant (children from 1; child 0 is the ragdoll), or null.</summary>
    internal static GameObject? ActiveBody(Transform t)
    {
        for (int i = 1; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) return child;
        }
        return null;
    }

    /// <summary>Takes the body shown now, and its name for the head.</summary>
    protected void TakeBody()
    {
        myBody = ActiveBody(transform);
        if (myBody is not null) name = myBody.name;
    }

    protected void FaceCamera()
    {
        var cam = UIActor.Instance?.playerCam;
        // Square to the screen, not turned to the lens: near the picture's edge a bar that looked at the camera's
        // position leaned, a boss's bar by a third of a right angle.
        if (barHolder is not null && cam is not null)
            barHolder.LookAt(barHolder.position - cam.transform.forward, cam.transform.up);
    }

    /// <summary>Far from the player the body and its bar are not drawn.</summary>
    protected void ShowWhenNear()
    {
        bool near = distance < DrawDistance;
        if (myBody is not null) myBody.SetActive(near);
        if (barHolder is not null) barHolder.gameObject.SetActive(near);
    }

    /// <summary>Where a crossbow bolt that hits stays stuck; none, and it goes.</summary>
    protected virtual Transform? BoltsStickTo => null;

    protected void TakeProjectile(GameObject shot) => health -= EnemyLife.ProjectileHit(shot, particle, BoltsStickTo);

    /// <summary>One floating number for the health lost since the last one.</summary>
    public virtual void GetDamageInfo() => EnemyLife.ShowLoss(transform, health, ref lastHealth, ref lastInfo);

    public override void OnDestroy() => EnemyLife.Gone(gameObject, player);
}
