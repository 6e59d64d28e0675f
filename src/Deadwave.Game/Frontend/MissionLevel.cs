namespace Deadwave.Game;

/// <summary>One mission level as its level scene carries it: where it is played and what it pays.</summary>
/// <param name="Level">The mission level number, from 1.</param>
/// <param name="Scene">The level scene that carries it.</param>
/// <param name="BuildIndex">That scene's build index.</param>
/// <param name="Grenades">Grenades the level starts with.</param>
/// <param name="Cash">Coins its zombies pay in all.</param>
/// <param name="Target">Zombies to kill to win it.</param>
public readonly record struct MissionLevel(int Level, string Scene, int BuildIndex, int Grenades, int Cash, int Target);
