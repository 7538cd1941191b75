using System.Globalization;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

/// <summary>One boost the zombie areas can drop once: its button's name under the boost panel, and whether it was dropped.</summary>
[Serializable]
public sealed class Boost
{
    public string boostName = "";
    public int level;
    public GameObject? area;
    public bool okay;
}

/// <summary>Remembers which boosts have been dropped, in the preference store as "Boost {0}" by list position.</summary>
public sealed class BoostManager : Behaviour
{
    public static BoostManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<BoostManager?> instance = new();

    public List<Boost> boost = new();

    [NonSerialized] string[] keys = [];

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        if (Preferences.HasKey(Key(0))) Load();
    }

    /// <summary>The store key of entry <paramref name="i"/>, made once per entry.</summary>
    string Key(int i)
    {
        if (i >= keys.Length)
        {
            var grown = new string[Math.Max(i + 1, boost.Count)];
            keys.CopyTo(grown, 0);
            for (int k = keys.Length; k < grown.Length; k++) grown[k] = string.Format(CultureInfo.InvariantCulture, "Boost {0}", k);
            keys = grown;
        }
        return keys[i];
    }

    /// <summary>Reads the flags back; every boost dropped before shows its button.</summary>
    public void Load()
    {
        for (int i = 0; i < boost.Count; i++) boost[i].okay = Preferences.GetString(Key(i)) == "True";
        var panel = UIActor.Instance?.mainPanel;
        for (int i = 0; i < boost.Count; i++)
            if (boost[i].okay) ShowButton(panel, boost[i].boostName);
    }

    public void Save()
    {
        for (int i = 0; i < boost.Count; i++) Preferences.SetString(Key(i), boost[i].okay ? "True" : "False");
    }

    /// <summary>The first boost not dropped yet, or null when all are.</summary>
    public Boost? NextToDrop()
    {
        for (int i = 0; i < boost.Count; i++)
            if (!boost[i].okay) return boost[i];
        return null;
    }

    /// <summary>Enables the image and the button of the boost panel's child of that name.</summary>
    public static void ShowButton(GameObject? panel, string name)
    {
        var child = panel?.transform.Find(name);
        if (child is null) return;
        var image = child.gameObject.GetComponent<Image>();
        if (image is not null) image.enabled = true;
        var button = child.gameObject.GetComponent<Button>();
        if (button is not null) button.enabled = true;
    }
}

/// <summary>A boost pick-up: which boost it carries.</summary>
public sealed class BoostObject : Behaviour
{
    /// <summary>The boost's name (the object's own name is <see cref="Component.name"/>).</summary>
    public new string name = "";
}
