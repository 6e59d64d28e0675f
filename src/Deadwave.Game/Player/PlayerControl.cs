using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// Chooses the player rig when a level starts, after the stored weapon family: "Assault" switches the
/// player kit's rig on (camera <see cref="KestrelControl"/> and its controls), "Exective" switches the own
/// weapon rig on (<see cref="GunlineControl"/> and its controls) one frame and 0.1 s later, with the kit
/// rig on in between. Any other value leaves both rigs as the scene has them.
/// </summary>
public sealed class PlayerControl : Behaviour
{
    /// <summary>The last one that started.</summary>
    public static PlayerControl? playerController;

    /// <summary>The kit rig's camera; its object switches that rig.</summary>
    public Camera? KestrelControl;

    /// <summary>The root of the own weapon rig.</summary>
    public SceneObject? GunlineControl;

    public SceneObject? KestrelControlUI;
    public SceneObject? GunlineControlUI;
    public Button? Control1;
    public Button? Control2;
    public static bool isController;

    protected override void Start()
    {
        playerController = this;
        if (ProgressStore.Weapons.Is(ProgressStore.WeaponsAssault))
        {
            Controller1();
            Log.Info("AssualtWeapon", this);
        }
        else if (ProgressStore.Weapons.Is(ProgressStore.WeaponsExective))
        {
            StartRoutine(SwitchToOwnRig());
            Log.Info("ExectiveWeapon", this);
        }
    }

    // The kit rig goes on first and hands over to the own rig a moment later.
    private IEnumerator SwitchToOwnRig()
    {
        yield return null;
        Controller1();
        yield return new WaitForSeconds(0.1f);
        Controller2();
    }

    /// <summary>Kit rig on, own rig off.</summary>
    public void Controller1()
    {
        Switch(KestrelControl.Exists() ? KestrelControl.SceneObject : null, true, nameof(KestrelControl));
        Switch(GunlineControl, false, nameof(GunlineControl));
        Switch(KestrelControlUI, true, nameof(KestrelControlUI));
        Switch(GunlineControlUI, false, nameof(GunlineControlUI));
    }

    /// <summary>Own rig on, kit rig off.</summary>
    public void Controller2()
    {
        Switch(GunlineControl, true, nameof(GunlineControl));
        Switch(KestrelControl.Exists() ? KestrelControl.SceneObject : null, false, nameof(KestrelControl));
        Switch(GunlineControlUI, true, nameof(GunlineControlUI));
        Switch(KestrelControlUI, false, nameof(KestrelControlUI));
    }

    private void Switch(SceneObject? target, bool active, string field)
    {
        if (target.Exists()) target.SetActive(active);
        else Log.Warning($"PlayerControl on {SceneObject.Path}: {field} is not set; it cannot be switched {(active ? "on" : "off")}.", this);
    }
}
