using Deadstack.Engine;
using Deadstack.Game.Services;

namespace Deadstack.Game.Analytics;

/// <summary>The development importer's settings (section "eventsImport" of services.json).</summary>
[ServiceSection("eventsImport")]
public sealed class EventsImportSettings
{
    /// <summary>A text file of event name and token lines; only an absolute path of this system is read.</summary>
    public string eventTxtPath = "C:/events.txt";
}

/// <summary>
/// A development-time importer: fills the event table's attribution list from a text file of line
/// pairs (name, then token). A trailing unpaired line is ignored; nothing is written back.
/// </summary>
public sealed class EventsCollectManager : Behaviour
{
    public string eventTxtPath = "";
    public LanternEvents? events;
    public CustomEvent eventt;

    public override void Start()
    {
        eventTxtPath = ServiceSettings.Current.Get<EventsImportSettings>().eventTxtPath;
        Import();
    }

    /// <summary>Appends the file's records to <see cref="events"/>; returns how many.</summary>
    public int Import()
    {
        // A path of another system (a drive letter here) would otherwise be read relative to the working folder.
        if (!Path.IsPathFullyQualified(eventTxtPath))
        {
            Log.Info($"events import: \"{eventTxtPath}\" is not an absolute path on this system; nothing imported");
            return 0;
        }
        string[] lines;
        try { lines = File.ReadAllLines(eventTxtPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("events import: " + e.Message);
            return 0;
        }
        if (events is null) return 0;
        int added = 0;
        for (int i = 0; i + 1 < lines.Length; i += 2)
        {
            eventt = new CustomEvent(lines[i], lines[i + 1], lines[i + 1]);
            events.AdjustEvents.Add(eventt);
            added++;
        }
        return added;
    }
}
