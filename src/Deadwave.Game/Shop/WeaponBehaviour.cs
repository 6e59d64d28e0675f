namespace Deadwave.Game;

/// <summary>Shows the starting weapon picture of the armoury on creation; the other pictures keep their state.</summary>
public sealed class WeaponBehaviour : Behaviour
{
    public List<SceneObject?> WeaponImage = [];
    public int CurrentWeapon;

    protected override void Awake()
    {
        if (CurrentWeapon >= 0 && CurrentWeapon < WeaponImage.Count)
        {
            if (WeaponImage[CurrentWeapon].Exists()) WeaponImage[CurrentWeapon]!.SetActive(true);
        }
        else
        {
            Log.Error($"WeaponBehaviour on {SceneObject.Path}: WeaponImage has no picture {CurrentWeapon} ({WeaponImage.Count} entries).", this);
        }
    }
}
