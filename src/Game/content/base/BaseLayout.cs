using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// The economy's places in the player's base around the home point: a station pad under each camera
/// rig's showroom spot (weapons, character, utility, soldier, pet, magic, doctor), the exchange point and
/// the blueprint plots that unlock the locked stations. The base zone itself belongs to the map.
/// </summary>
public static class BaseLayout
{
    /// <summary>The middle of the base; home (where the player starts and comes back) is beside it.</summary>
    public static readonly Vector3 Centre = new(0f, 0f, -20f);

    public sealed record Station(string tag, string label, Vector3 position, Color color);

    /// <summary>Each station sits on its rig's showroom spot, so the camera frames the player on the pad.</summary>
    public static readonly Station[] Stations =
    [
        new("Weapon Upgrade", "WEAPONS", Centre + new Vector3(8f, 0f, 6f), new Color(0.85f, 0.35f, 0.25f)),
        new("Character Upgrade", "CHARACTER", Centre + new Vector3(0f, 0f, 8f), new Color(0.3f, 0.6f, 0.95f)),
        new("Utility Upgrade", "UTILITY", Centre + new Vector3(-8f, 0f, 6f), new Color(0.35f, 0.8f, 0.45f)),
        new("Companion Upgrade", "SOLDIER", Centre + new Vector3(12f, 0f, 6f), new Color(0.6f, 0.55f, 0.35f)),
        new("Pet Shop", "PET", Centre + new Vector3(12f, 0f, -4f), new Color(0.75f, 0.45f, 0.3f)),
        new("Magic Shop", "MAGIC", Centre + new Vector3(0f, 0f, -8f), new Color(0.6f, 0.35f, 0.9f)),
        new("Doctor", "DOCTOR", Centre + new Vector3(-12f, 0f, 6f), new Color(0.95f, 0.95f, 0.95f)),
    ];

    /// <summary>Where the base's exchange point stands.</summary>
    public static readonly Vector3 ExchangePoint = Centre + new Vector3(-6f, 0f, -6f);

    /// <param name="pay">"Money" (paid in on the plot, 5 at a time) or "Head" (heads the player must carry).</param>
    public sealed record Plot(string station, string label, string pay, int count, int requiredBaseLevel);

    /// <summary>Stations that start locked and what their plot asks for.</summary>
    public static readonly Plot[] Plots =
    [
        new("Utility", "UTILITY", "Money", 150, 1),
        new("Companion", "SOLDIER", "Money", 400, 2),
        new("Pet", "PET", "Head", 10, 2),
        new("Magic", "MAGIC", "Money", 500, 3),
    ];

    const float PadSize = 3f;

    /// <summary>The pads the base's build made, for those that point the player at them.</summary>
    /// <param name="stations">The station pads, in the order of <see cref="Stations"/>.</param>
    public sealed record Pads(GameObject exchange, GameObject[] stations)
    {
        public GameObject Station(string tag) => stations[Array.FindIndex(Stations, s => s.tag == tag)];
    }

    public static Pads Build()
    {
        var root = new GameObject("Base Economy").transform;

        var stations = Array.ConvertAll(Stations, s => StationPad(root, s.label, s.tag, s.position, s.color));

        var exchange = Zone(root, "Exchange", ProjectConstants.Tags.Exchange, ExchangePoint, new Vector3(PadSize, 3f, PadSize));
        Pad(exchange.transform, new Color(1f, 0.8f, 0.2f));
        Sign(exchange.transform, "SELL HEADS", new Vector3(0f, 2.6f, 1.2f), 0.65f, new Color(1f, 0.85f, 0.3f));

        foreach (var plot in Plots)
        {
            var station = Array.Find(Stations, s => Key(s.tag) == plot.station);
            if (station is null) continue;
            BuildPlot(root, plot, station.position);
        }
        return new Pads(exchange, stations);
    }

    /// <summary>The station key a zone tag opens.</summary>
    static string Key(string tag) => tag switch
    {
        "Weapon Upgrade" => "Weapon",
        "Character Upgrade" => "Character",
        "Utility Upgrade" => "Utility",
        "Companion Upgrade" => "Companion",
        "Pet Shop" => "Pet",
        "Magic Shop" => "Magic",
        _ => tag,
    };

    /// <summary>
    /// A plot on its station's pad: child 0 holds the label (0), the money icon (1) and the head icon (2).
    /// Standing on the pad pays money into the plot; a head plot opens once the player carries enough heads.
    /// Once paid, the station behind it opens.
    /// </summary>
    static void BuildPlot(Transform root, Plot plot, Vector3 at)
    {
        var zone = Zone(root, plot.label + " Plot", ProjectConstants.Tags.Blueprint, at, new Vector3(PadSize, 3f, PadSize));
        var holder = new GameObject("Plot");
        holder.transform.SetParent(zone.transform, false);
        var label = Sign(holder.transform, plot.label, new Vector3(0f, 1.4f, 0f), 19.2f * Blueprint.PointsToCharacterSize, new Color(1f, 0.95f, 0.7f));
        label.gameObject.name = "Label";
        var coin = Shapes.Part(holder.transform, "Money Icon", PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f),
            new Vector3(0.6f, 0.08f, 0.6f), new Material("Cylinder", new Color(1f, 0.8f, 0.2f)));
        var head = Shapes.Part(holder.transform, "Head Icon", PrimitiveType.Sphere, new Vector3(0f, 0.6f, 0f),
            new Vector3(0.5f), new Material("Sphere", new Color(0.55f, 0.75f, 0.4f)));
        bool heads = plot.pay == "Head";
        coin.SetActive(!heads);
        head.SetActive(heads);

        var bp = zone.AddComponent<Blueprint>();
        bp.blueprintType = new Blueprint.BlueprintType
        {
            name = plot.station,
            requiredBaseLevel = plot.requiredBaseLevel,
            required = [new Blueprint.BlueprintType.Required { name = plot.pay, count = plot.count }],
        };
    }

    /// <summary>A station's pad: the trigger zone "{label} Station", the disc on the floor and the sign above it.</summary>
    public static GameObject StationPad(Transform parent, string label, string tag, Vector3 at, Color color)
    {
        var zone = Zone(parent, label + " Station", tag, at, new Vector3(PadSize, 3f, PadSize));
        Pad(zone.transform, color);
        Sign(zone.transform, label, new Vector3(0f, 2.6f, 1.2f), 0.65f, Color.white);
        return zone;
    }

    /// <summary>A trigger box tagged for the player's zone handling; it never blocks anything.</summary>
    public static GameObject Zone(Transform parent, string name, string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { tag = tag, layer = ProjectConstants.Layers.Ignore_Raycast };
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y / 2f, 0f);
        box.isTrigger = true;
        return go;
    }

    static void Pad(Transform zone, Color color)
    {
        var pad = new GameObject("Pad");
        pad.transform.SetParent(zone, false);
        pad.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        pad.transform.localScale = new Vector3(PadSize, 0.05f, PadSize);
        MeshRenderer.Add(pad, PrimitiveType.Cylinder, color);
    }

    static TextMesh Sign(Transform parent, string text, Vector3 at, float size, Color color)
    {
        var go = new GameObject("Sign");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = size;
        tm.color = color;
        return tm;
    }
}
