using Deadstack.Engine;

namespace Deadstack.Game.Analytics;

/// <summary>Sends one named event to both services: by name to analytics, by name and by its table token to attribution.</summary>
public sealed class LanternController : Behaviour
{
    public void InitializeLantern() { }

    public void TrackEvent(string my_Event_Name)
    {
        var lantern = Lantern.Instance;
        if (!Exists(lantern)) return;
        lantern!.Firebase_TrackEvent(my_Event_Name);
        lantern.Adjust_TrackEvent(my_Event_Name);
        lantern.Adjust_TrackEvent(lantern.settings?.customEvents?.GetEventCode(my_Event_Name));
    }
}
