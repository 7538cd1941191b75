using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Services;

namespace Deadstack.Game.Autoplay;

/// <summary>A full-screen advert covers everything: it is closed first, once closing loses nothing.</summary>
internal sealed class BotAdverts(BotBody body) : BotDuty(body)
{
    AdNetworkHost? adHost;

    /// <summary>
    /// The close button of the advert on screen, if one is; a tap on anything else that was under way is given
    /// up, as its button now lies under the advert.
    /// </summary>
    public Button? Covering()
    {
        if (!EngineObject.Exists(adHost)) adHost = AdNetworkHost.Find();
        var close = adHost?.CloseButton;
        if (close is not null && hands.busy && !hands.Tapping(close)) hands.LetGo();
        return close;
    }

    /// <summary>Closes the advert on its button once that loses nothing: after the wait, and a video once it has paid.</summary>
    public void Close(Button close)
    {
        hands.Release();
        Say("closing the advert");
        if (!close.interactable || adHost!.CloseText != AdNetworkHost.CloseCaption || hands.settling) return;
        hands.Tap(close);
    }
}
