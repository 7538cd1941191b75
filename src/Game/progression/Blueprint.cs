using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// A buyable plot in the base: fed with money by the player standing on it, or asking for heads carried,
/// it unlocks the station of the same name for good once everything is paid. Locked by level until the
/// boss before it has fallen.
/// </summary>
public sealed class Blueprint : Behaviour
{
    [Serializable]
    public sealed class BlueprintType
    {
        [Serializable]
        public sealed class Required
        {
            public string name = "Money";
            public int count;
        }

        public string name = "";
        public bool open;
        public bool canUnlock;
        public int requiredBaseLevel = 1;
        public List<Required> required = new();
    }

    /// <summary>Label sizes are authored in points; the world-space text takes character heights.</summary>
    public const float PointsToCharacterSize = 0.035f;

    /// <summary>Size of the label of a plot still locked by level.</summary>
    public const float LockedPoints = 14f;

    public BlueprintType blueprintType = new();
    public string mainText = "";
    public float mainFontSize;
    public Player? player;
    public bool completed;

    [NonSerialized] TextMesh? label;
    /// <summary>The authored price of a money plot, and how much of it the store holds as paid.</summary>
    [NonSerialized] int price, savedPaid;
    [NonSerialized] string? paidKey;
    readonly NumberLabel missingLabel = new("UNLOCK\n {0}");
    // On two lines and small: on one line it ran over the neighbouring stations' names.
    readonly NumberLabel lockedLabel = new("DEFEAT LEVEL {0} BOSS\nTO UNLOCK");

    bool PaysInHeads => blueprintType.required.Count > 0 && blueprintType.required[0].name == "Head";

    public override void Start()
    {
        player = FindObjectOfType<Player>();
        label = Part(0)?.gameObject.GetComponent<TextMesh>();
        if (label is not null)
        {
            mainText = label.text;
            mainFontSize = label.characterSize / PointsToCharacterSize;
        }
        if (Preferences.GetString(blueprintType.name + "Complete", "") == "True")
        {
            completed = true;
            // Paid before: the station's own open flag is written only in the base, so the plot's key
            // alone must keep it paid (a head plot finished out in the field would otherwise ask again).
            if (blueprintType.required.Count > 0) blueprintType.required[0].count = 0;
        }
        else RestorePaid();
        Control();
    }

    /// <summary>Preference key of the money paid into a plot not yet complete (saves from before it ask the full price).</summary>
    public static string PaidKey(string name) => name + "Paid";

    void RestorePaid()
    {
        if (PaysInHeads || blueprintType.required.Count == 0) return;
        price = blueprintType.required[0].count;
        paidKey = PaidKey(blueprintType.name);
        // Within the price: a damaged number, or a price lowered since, reads as nothing paid (with a warning).
        savedPaid = Preferences.GetInt(paidKey, 0, 0, Math.Max(0, price));
        blueprintType.required[0].count = price - savedPaid;
    }

    /// <summary>Writes what has been paid so far whenever a payment changed it.</summary>
    void SavePaid()
    {
        if (paidKey is null || completed) return;
        int paid = price - blueprintType.required[0].count;
        if (paid == savedPaid) return;
        savedPaid = paid;
        Preferences.SetInt(paidKey, paid);
    }

    public override void Update() => Control();

    public void Control()
    {
        var upgrades = UpgradeManager.Instance;
        var station = upgrades is not null && upgrades.UpgradeLists.Count > 0 ? upgrades.Record(blueprintType.name) : null;
        if (station is not null && station.open && blueprintType.required.Count > 0) blueprintType.required[0].count = 0;

        var levels = LevelManager.Instance;
        int levelCount = levels is not null && Exists(levels) ? levels.levelCount : 1;
        if (levelCount < blueprintType.requiredBaseLevel)
        {
            SetSize(LockedPoints);
            lockedLabel.Show(TextLabel(), blueprintType.requiredBaseLevel - 1);
            return;
        }

        blueprintType.canUnlock = true;
        var icon = Part(PaysInHeads ? 2 : 1)?.gameObject;
        if (isCompleted())
        {
            if (station is not null) station.open = true;
            blueprintType.open = true;
            var t = TextLabel();
            if (t is not null && !ReferenceEquals(t.text, mainText))
            {
                t.text = mainText;
                t.characterSize = mainFontSize * PointsToCharacterSize;
            }
            icon?.SetActive(false);
            if (!completed)
            {
                completed = true;
                Preferences.SetString(blueprintType.name + "Complete", "True");
                // The guide line shows the way to the station just opened.
                var tutorial = TutorialManager.Instance;
                if (tutorial is not null && Exists(tutorial)) tutorial.Add(gameObject);
            }
            return;
        }

        SavePaid();
        SetSize(19.2f);
        int missing = 0;
        if (blueprintType.required.Count > 0)
        {
            missing = blueprintType.required[0].count;
            if (PaysInHeads) missing -= HeadsHeld();
        }
        missingLabel.Show(TextLabel(), missing);
        icon?.SetActive(true);
    }

    /// <summary>Money plots: nothing left to pay. Head plots: the player holds enough heads.</summary>
    public bool isCompleted()
    {
        var req = blueprintType.required;
        if (PaysInHeads) return HeadsHeld() >= req[0].count;
        for (int i = 0; i < req.Count; i++)
            if (req[i].count > 0) return false;
        return true;
    }

    int HeadsHeld() => player is not null && Exists(player) ? player.CarriedCount : 0;

    Transform? Part(int index)
    {
        if (transform.childCount == 0) return null;
        var holder = transform.GetChild(0);
        return index < holder.childCount ? holder.GetChild(index) : null;
    }

    TextMesh? TextLabel() => label ??= Part(0)?.gameObject.GetComponent<TextMesh>();

    void SetSize(float points)
    {
        var t = TextLabel();
        if (t is not null) t.characterSize = points * PointsToCharacterSize;
    }
}
