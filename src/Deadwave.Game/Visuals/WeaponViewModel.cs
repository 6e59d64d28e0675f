namespace Deadwave.Game;

/// <summary>
/// Builds its <see cref="Weapon"/>'s first-person model below its object on creation (for scene files and
/// templates), muzzle and hidden flash included, and adds a <see cref="WeaponSway"/> when it has none.
/// </summary>
public sealed class WeaponViewModel : Behaviour
{
    public WeaponLook Weapon = WeaponLook.Mp5;

    protected override void Awake()
    {
        if (Transform.Find(WeaponModels.MuzzleName) == null)
        {
            SceneObject model = WeaponModels.Build(Weapon, Transform);
            foreach (Transform part in model.Transform.Children.ToArray()) part.SetParent(Transform, worldPositionStays: false);
            SceneObject.Destroy(model);
        }
        if (GetComponent<WeaponSway>() == null) SceneObject.AddComponent<WeaponSway>();
    }
}
