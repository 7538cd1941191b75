using Deadstack.Engine.Input;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// What every duty of the bot works through: its hands on the controls, its sight of the map, its legs, and
/// the line saying what it is doing.
/// </summary>
internal sealed class BotBody
{
    public readonly BotHands hands;
    public readonly BotSight sight = new();
    public readonly BotLegs legs;
    public string doing = "";

    public BotBody(InputState input)
    {
        hands = new BotHands(input);
        legs = new BotLegs(hands);
    }
}
