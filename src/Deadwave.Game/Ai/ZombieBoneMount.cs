namespace Deadwave.Game;

/// <summary>
/// Puts its object on one of the zombie body's bones once the body is built, at <see cref="offset"/> from the bone
/// (in the bone's axes), so that it moves with that part: the spitter's glob at its mouth, for one. The body is the
/// <see cref="ZombieRig"/> on the nearest parent.
/// </summary>
public sealed class ZombieBoneMount : Behaviour
{
    public ZombieBone bone = ZombieBone.Head;
    public Vector3 offset;

    protected override void Start()
    {
        ZombieRig? rig = GetComponentInParent<ZombieRig>();
        if (rig == null || !rig.Bones.TryGetValue(bone, out Transform? target))
        {
            Log.Warning($"ZombieBoneMount on {SceneObject.Path} finds no {bone} bone of a ZombieRig above it; it stays where it is.", this);
            return;
        }
        Transform.SetParent(target, worldPositionStays: false);
        Transform.LocalPosition = offset;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
