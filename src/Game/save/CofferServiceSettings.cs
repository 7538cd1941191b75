using Deadstack.Game.Services;

namespace Deadstack.Game.Save;

/// <summary>The "coffer" section of services.json: a pass phrase that replaces the shipped one (null keeps it).</summary>
[ServiceSection("coffer")]
public sealed class CofferServiceSettings
{
    public string? passPhrase;

    /// <summary>Puts the file's pass phrase in force; one of the wrong form is refused naming the file and field.</summary>
    public static void Apply(ServiceSettings settings)
    {
        try
        {
            CofferSettings.Configure(settings.Get<CofferServiceSettings>().passPhrase);
        }
        catch (CofferSettingsException e)
        {
            throw new ServiceSettingsException($"{settings.path ?? ServiceSettings.FileName}: \"coffer.passPhrase\": {e.Message}", e);
        }
    }
}
