namespace Deadwave.Game.Tests;

/// <summary>Pulls a weapon's trigger through <see cref="Weapon.AIFiring"/> every frame, for a number of frames.</summary>
public sealed class WeaponAiDriver : Behaviour
{
    public Weapon? weapon;
    public int frames = int.MaxValue;

    protected override void Update()
    {
        if (frames <= 0) return;
        frames--;
        weapon?.AIFiring();
    }
}
