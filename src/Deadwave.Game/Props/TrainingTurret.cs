namespace Deadwave.Game;

/// <summary>
/// A practice turret: it turns its <see cref="head"/> toward the player and, while the player is within
/// <see cref="range"/>, in sight and in front of its barrel, pulls the trigger of its <see cref="weapon"/> (a weapon
/// no player holds, driven frame by frame like an NPC's). A weapon with "Damage" sent to what it hits hurts the
/// player's controller.
/// </summary>
public sealed class TrainingTurret : Behaviour
{
    public Weapon? weapon;

    /// <summary>The part that turns (the own object when not set); the weapon sits on it.</summary>
    public Transform? head;

    /// <summary>What it shoots at; the player's controller when not set.</summary>
    public Transform? target;

    public float range = 30f;

    /// <summary>Degrees per second the head turns.</summary>
    public float turnSpeed = 70f;

    /// <summary>Fires once the barrel is within this many degrees of the target.</summary>
    public float aimTolerance = 4f;

    /// <summary>Height above the target's feet it aims at.</summary>
    public float aimHeight = 1.2f;

    /// <summary>Layers that block its sight (the level's geometry).</summary>
    public LayerMask sightMask = GameLayers.Mask(GameLayers.Level);

    [Transient] public bool engaged;

    protected override void Update()
    {
        engaged = false;
        if (!target.Exists()) target = SceneObject.FindObjectOfType<playercontroller>()?.Transform;
        if (!target.Exists() || Time.TimeScale <= 0f) return;
        Transform turning = head.Exists() ? head : Transform;
        Vector3 from = turning.Position, aim = target.Position + Vector3.UnitY * aimHeight;
        Vector3 offset = aim - from;
        float distance = offset.Length();
        if (distance > range || distance < 0.01f) return;
        if (Physics.Raycast(from, offset / distance, out RaycastHit _, distance - 0.5f, sightMask)) return;

        Quaternion wanted = Quaternion.LookRotation(offset / distance);
        turning.Rotation = Quaternion.RotateTowards(turning.Rotation, wanted, turnSpeed * Time.DeltaTime);
        float off = Vector3.Angle(turning.Forward, offset);
        if (off > aimTolerance) return;
        engaged = true;
        if (weapon.Exists()) weapon.AIFiring();
    }
}
