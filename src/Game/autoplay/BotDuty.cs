using Deadstack.Engine;

namespace Deadstack.Game.Autoplay;

/// <summary>One of the bot's duties: what it looks at and does when its turn among the priorities comes.</summary>
internal abstract class BotDuty
{
    readonly BotBody body;

    protected BotDuty(BotBody body) => this.body = body;

    protected BotHands hands => body.hands;
    protected BotSight sight => body.sight;
    protected BotLegs legs => body.legs;

    protected static float Now => Time.unscaledTime;

    protected void Say(string doing) => body.doing = doing;

    protected static bool Shown(GameObject? go) => go is not null && EngineObject.Exists(go) && go.activeInHierarchy;
}
