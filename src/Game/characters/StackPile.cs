using System.Numerics;
using Deadstack.Engine;

namespace Deadstack.Game.Characters;

/// <summary>
/// A stack carried on a back: child 0 of the zone is the template of an item (one inactive child per kind
/// of collectable), the carried items follow it, standing in two columns that rise by 0.5 per pair.
/// </summary>
public static class StackPile
{
    /// <summary>Adds an item showing the template's children named <paramref name="name"/>; returns the count before it.</summary>
    public static int Add(Transform zone, string name)
    {
        if (zone.childCount == 0) return 0;
        var template = zone.GetChild(0);
        int count = zone.childCount - 1;
        var copy = EngineObject.Instantiate(template.gameObject, zone);
        var t = copy.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.name == name) child.SetActive(true);
        }
        float x = count % 2 == 0 ? 0.2f : -0.2f;
        float y = template.localPosition.Y + count / 2 * 0.5f;
        t.localPosition = new Vector3(x, y, -0.5f);
        t.localRotation = template.localRotation;
        return count;
    }
}
