using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// Plays the game the way a person does, through the input state only: it drags the on-screen joystick
/// and taps buttons; it never writes game state. It fights in the nearest area it can reach, carries the
/// heads to an exchange point when the stack is full or the area is empty, buys the character upgrade it
/// can afford, heals at the doctor when low, takes the truck to the next level once it has come, and waits out death. Hosts call <see cref="BeforeFrame"/>
/// before every frame while it is on; the window toggles it with a key.
/// </summary>
public sealed class Bot
{
    public static Bot? Current { get; private set; }

    /// <summary>Whether the bot is driving the controls now.</summary>
    public static bool Active => Current is { active: true } b && b.runtime == RuntimeOrNull;

    readonly Runtime runtime;
    bool active;
    readonly BotBrain brain;

    Bot(Runtime runtime, bool active)
    {
        this.runtime = runtime;
        this.active = active;
        brain = new BotBrain(runtime.input);
    }

    static Runtime? RuntimeOrNull => Runtime.HasCurrent ? Runtime.Current : null;

    /// <summary>Gives the runtime a bot, on or off.</summary>
    public static Bot Attach(Runtime runtime, bool active) => Current = new Bot(runtime, active);

    /// <summary>Switches the bot on or off; switching off lets go of the controls.</summary>
    public static void Toggle()
    {
        var b = Current;
        if (b is null || b.runtime != RuntimeOrNull) return;
        b.active = !b.active;
        if (!b.active) b.brain.LetGo();
    }

    /// <summary>Writes this frame's input when the bot is on; call before the frame runs.</summary>
    public static void BeforeFrame()
    {
        var b = Current;
        if (b is null || !b.active || b.runtime != RuntimeOrNull) return;
        b.brain.Think();
    }

    /// <summary>What the bot is doing, for the window's overlay and the logs.</summary>
    public static string Doing => Current?.brain.doing ?? "";

    internal BotBrain Brain => brain;
}
