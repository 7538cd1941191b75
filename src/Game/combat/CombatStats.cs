namespace Deadstack.Game.Combat;

/// <summary>Counters of the current run for the state snapshot: enemies killed, attacks made, health the player lost.</summary>
public static class CombatStats
{
    public static int kills;
    public static int shots;
    public static float damageTaken;

    public static void Reset()
    {
        kills = 0;
        shots = 0;
        damageTaken = 0f;
    }
}
