using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Templates;

namespace Deadstack.Game.Combat;

/// <summary>
/// Things thrown out onto the ground: the head of a fallen enemy, showing the body it came from, and bursts of
/// coins. Each is pushed off as by a blast from a point scattered about where it came from.
/// </summary>
public static class Drops
{
    /// <summary>The offset of a blast's centre from a drop: sideways up to 10, upwards 1 to 10.</summary>
    public static Vector3 Scatter() => new(GameRandom.Range(-10f, 10f), GameRandom.Range(1f, 10f), GameRandom.Range(-10f, 10f));

    /// <summary>Pushes a fresh drop away from a blast scattered about <paramref name="from"/>.</summary>
    public static void Throw(GameObject drop, Vector3 from, float force = 500f)
    {
        if (drop.GetComponent<Rigidbody>() is { } body) body.AddExplosionForce(force, from + Scatter(), 50f, 7.5f);
    }

    /// <summary>A head two above <paramref name="from"/>, thrown off; <paramref name="scale"/> times the template's size.</summary>
    public static GameObject Head(GameObject template, Vector3 from, Quaternion rotation, float scale = 1f)
    {
        var head = EngineObject.Instantiate(template, from + new Vector3(0f, 2f, 0f), rotation);
        head.SetActive(true);
        if (scale != 1f) head.transform.localScale = template.transform.localScale * scale;
        Throw(head, from);
        return head;
    }

    /// <summary>Shows the model of the body the head came from; the head carries that body's name (the exchange tells heads apart by it).</summary>
    public static void ShowBody(GameObject head, string body)
    {
        var t = head.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.name != body) continue;
            child.SetActive(true);
            break;
        }
        head.name = body;
    }

    /// <summary>
    /// <paramref name="count"/> coins one above <paramref name="at"/>, each worth <paramref name="worth"/> (the
    /// template's when null), thrown off from blasts about <paramref name="from"/>.
    /// </summary>
    public static void Coins(int count, float? worth, Vector3 at, Quaternion rotation, Vector3 from)
    {
        var template = Resources.Load(TemplateNames.Money);
        if (template is null) return;
        for (int i = 0; i < count; i++)
        {
            var coin = EngineObject.Instantiate(template, at + new Vector3(0f, 1f, 0f), rotation);
            if (worth is { } w && coin.GetComponent<Money>() is { } money) money.money = w;
            coin.SetActive(true);
            Throw(coin, from);
        }
    }
}
