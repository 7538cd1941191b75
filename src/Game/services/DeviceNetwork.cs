using System.Globalization;
using Deadstack.Engine;

namespace Deadstack.Game.Services;

/// <summary>A planned change of the device's network: at this many seconds of the run's clock, on or off.</summary>
public readonly record struct NetworkSwitch(float at, bool online);

/// <summary>
/// The device's network as the stand-in services see it: on or off, switched by hand (the service
/// console) or at planned moments of the run's clock (--offline-at / --online-at). The clock is the sum
/// of frame times, not game time, so a switch comes while the game is frozen too, and lands on the same
/// frame in every run with the same frame times.
/// </summary>
public sealed class DeviceNetwork
{
    static readonly PerRuntime<DeviceNetwork> instance = new(() => new DeviceNetwork(Runtime.Current));

    /// <summary>This runtime's network; made on first use, it then answers the runtime's reachability.</summary>
    public static DeviceNetwork Current => instance.Value;

    readonly List<NetworkSwitch> planned = new();
    int next;
    bool online;

    DeviceNetwork(Runtime rt)
    {
        // Take over from whatever answered before, so making the switch changes nothing by itself.
        online = rt.application.reachability() != NetworkReachability.NotReachable;
        rt.application.reachability = Reachability;
    }

    public bool Online
    {
        get
        {
            ApplyPlanned();
            return online;
        }
    }

    public void Set(bool on, string why)
    {
        if (online == on) return;
        online = on;
        Log.Info("device network: " + (on ? "online" : "offline") + " (" + why + ")");
    }

    public void Toggle() => Set(!Online, "service console");

    /// <summary>Plans a switch; switches at the same moment act in the order they were planned.</summary>
    public void Plan(NetworkSwitch s)
    {
        int i = planned.Count;
        while (i > next && planned[i - 1].at > s.at) i--;
        planned.Insert(i, s);
    }

    NetworkReachability Reachability() => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    void ApplyPlanned()
    {
        float now = Time.unscaledTime;
        while (next < planned.Count && planned[next].at <= now)
        {
            var s = planned[next++];
            Set(s.online, "planned at " + s.at.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        }
    }
}
