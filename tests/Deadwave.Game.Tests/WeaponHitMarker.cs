namespace Deadwave.Game.Tests;

/// <summary>Marks copies of the test effect template, so tests can find where weapons made their effects.</summary>
public sealed class WeaponHitMarker : Behaviour;
