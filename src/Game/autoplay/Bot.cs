using Deadstack.Engine;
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
/// can afford, heals at the doctor when low, takes the truck to the next level once it has come, closes adverts, and waits out
/// death. Hosts call <see cref="BeforeFrame"/> before every frame; the window toggles it with a key, and a person's own input
/// takes over from it until the person has let the controls be for a few seconds.
/// </summary>
public sealed class Bot
{
    /// <summary>Real seconds without a person's input before the bot takes the controls back.</summary>
    public const float HandBackSeconds = 5f;

    public static Bot? Current { get => instance.Value; private set => instance.Value = value; }

    static readonly PerRuntime<Bot?> instance = new();

    /// <summary>Whether the bot is switched on (F8, --autoplay), driving or waiting for a person to let go.</summary>
    public static bool On => Current is { active: true };

    /// <summary>Whether the bot is driving the controls now: on, and no person has touched them lately.</summary>
    public static bool Active => On && Time.unscaledTime >= Current!.personUntil;

    bool active;
    readonly BotBrain brain;
    float personUntil = float.NegativeInfinity;
    bool personHas, lettingGo;

    Bot(Runtime runtime, bool active)
    {
        this.active = active;
        brain = new BotBrain(runtime.input);
    }

    /// <summary>Gives the runtime (the current one) a bot, on or off.</summary>
    public static Bot Attach(Runtime runtime, bool active)
    {
        if (runtime != Runtime.Current) throw new ArgumentException("the bot goes to the current runtime", nameof(runtime));
        return Current = new Bot(runtime, active);
    }

    /// <summary>Switches the bot on or off; switching off lets go of the controls.</summary>
    public static void Toggle()
    {
        var b = Current;
        if (b is null) return;
        b.active = !b.active;
        b.personUntil = float.NegativeInfinity;
        b.personHas = false;
        if (!b.active) b.brain.LetGo();
        Log.Info(b.active ? "bot switched on" : "bot switched off");
    }

    /// <summary>
    /// A person used the controls this frame: the bot lets go at once and keeps its hands off until
    /// <see cref="HandBackSeconds"/> pass without any. Call before the person's input goes into the input state.
    /// </summary>
    public static void PersonActed()
    {
        var b = Current;
        if (b is null || !b.active) return;
        if (Active) b.brain.LetGo();
        b.personUntil = Time.unscaledTime + HandBackSeconds;
        if (!b.personHas) Log.Info("bot: a person has the controls");
        b.personHas = true;
    }

    /// <summary>Writes this frame's input when the bot is driving; call before the frame runs.</summary>
    public static void BeforeFrame()
    {
        var b = Current;
        if (b is null || !Active) return;
        if (b.personHas)
        {
            b.personHas = false;
            Log.Info("bot: takes the controls back");
        }
        // While game time is held (a console over the game) there is nothing to play.
        if (Time.held)
        {
            if (!b.lettingGo) b.brain.LetGo();
            b.lettingGo = true;
            return;
        }
        b.lettingGo = false;
        b.brain.Think();
    }

    /// <summary>What the bot is doing, for the window's overlay and the logs.</summary>
    public static string Doing => Current?.brain.doing ?? "";

    internal BotBrain Brain => brain;
}
