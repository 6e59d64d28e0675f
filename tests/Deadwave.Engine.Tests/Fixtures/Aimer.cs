namespace Deadwave.Engine.Tests;

/// <summary>Aims a turret and counts its aims: needs both beside it, the turret first.</summary>
[RequiresComponent(typeof(CallCounter))]
[RequiresComponent(typeof(Turret), Before = true)]
public sealed class Aimer : Behaviour;
