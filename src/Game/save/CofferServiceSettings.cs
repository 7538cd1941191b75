using Deadstack.Game.Services;

namespace Deadstack.Game.Save;

/// <summary>The "coffer" section of services.json: a pass phrase that replaces the shipped one (null keeps it).</summary>
[ServiceSection("coffer")]
public sealed class CofferServiceSettings
{
    public string? passPhrase;
}
