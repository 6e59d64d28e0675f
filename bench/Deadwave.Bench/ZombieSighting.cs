using System.Numerics;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>What the simulated player knows of one zombie: when it was first noticed, where it was last seen, how fast it moves.</summary>
internal sealed class ZombieSighting(AI zombie, float readyAt, Vector3 position)
{
    public AI Zombie { get; } = zombie;

    /// <summary>Game time from which the player reacts to it: when it was first noticed (seen, heard, or felt biting) and a reaction time later.</summary>
    public float ReadyAt { get; } = readyAt;

    public Vector3 Position { get; private set; } = position;

    /// <summary>Velocity estimated from the last two looks (m/s).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>In plain sight at the last look.</summary>
    public bool Visible { get; set; }

    public void Update(Vector3 position, float dt)
    {
        if (dt > 0f) Velocity = Vector3.Lerp(Velocity, (position - Position) / dt, 0.5f);
        Position = position;
    }
}
