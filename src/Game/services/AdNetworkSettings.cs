using Deadstack.Game.Ads;

namespace Deadstack.Game.Services;

/// <summary>The local ad network's settings (section "ads" of services.json).</summary>
[ServiceSection("ads")]
public sealed class AdNetworkSettingsSection
{
    public AdmostSettings admost = new();

    /// <summary>The facade's settings with this run's AdMost identifiers.</summary>
    public static MarqueeSettings MarqueeSettingsFromServices() =>
        new() { admostSettings = ServiceSettings.Current.Get<AdNetworkSettingsSection>().admost };
}
