namespace Deadwave.Game;

/// <summary>
/// The menu's first-run trainer: hint objects, pressed buttons and opened panels that follow the tutorial flags of
/// the progress store. It keeps no state of its own: every pass reads the flags again. Step 1's hints stay until
/// "FirstTimeDone" is stored (<see cref="FirstStepDone"/>, bound to the button the hints point at); the gun
/// carousel moves the later steps on.
/// </summary>
public sealed class TrainerMainMenu : Behaviour
{
    public static TrainerMainMenu? GlobalRefrence;

    public static TrainerMainMenu? Instance => SceneObject.FindSingleton(ref GlobalRefrence);

    public List<SceneObject?> ObjectsToEnable_01 = [];
    public List<SceneObject?> ObjectsToEnable_02 = [];
    public List<SceneObject?> ObjectsToEnable_03 = [];
    public List<SceneObject?> ObjectsToEnable_04 = [];
    public List<SceneObject?> Generic_Missions_05 = [];
    public Button? MissionButton;
    public Image? BgImage;
    public Color DisbaleColor = Color.White;
    public List<Button?> Guns = [];
    public SceneObject? WeaponModels;
    public bool Show_01;
    public bool Show_02;

    protected override void Start()
    {
        if (!ProgressStore.TrainingDone.IsPresent)
        {
            CheckStatus();
            return;
        }
        Show(ObjectsToEnable_01, false);
        Show(ObjectsToEnable_02, false);
        Show(ObjectsToEnable_03, false);
        Show(ObjectsToEnable_04, false);
        Show(Generic_Missions_05, false);
    }

    /// <summary>Applies the five steps, in order; later steps win where they touch the same objects.</summary>
    public void CheckStatus()
    {
        // 1: the first hints, until the first step is done.
        Show(ObjectsToEnable_01, Show_01 && !ProgressStore.FirstTimeDone.IsPresent);

        // 2: buy a gun.
        if (Show_02 && ProgressStore.FirstTimeDone.IsPresent && !ProgressStore.SecondTimeDone.IsPresent)
        {
            Show(ObjectsToEnable_02, true);
            PressGun(6);
        }
        else
        {
            Show(ObjectsToEnable_02, false);
        }

        // 3: challenge mode.
        if (ProgressStore.PlayChallengeMode.IsPresent)
        {
            Show(ObjectsToEnable_03, true);
            MenuManager.Instance?.EnablePanel(1);
            if (MissionButton.Exists()) MissionButton.Interactable = false;
            if (BgImage.Exists()) BgImage.Color = DisbaleColor;
            Show(Generic_Missions_05, false);
        }
        else
        {
            Show(ObjectsToEnable_03, false);
            if (MissionButton.Exists()) MissionButton.Interactable = true;
            if (BgImage.Exists()) BgImage.Color = Color.White;
        }

        // 4: buy the sniper rifle.
        if (ProgressStore.BuySniper.IsPresent)
        {
            Show(ObjectsToEnable_04, true);
            MenuManager.Instance?.EnablePanel(7);
            foreach (Button? gun in Guns)
                if (gun.Exists()) gun.Interactable = false;
            if (Gun(3) is Button sniper) sniper.Interactable = true;
            PressGun(3);
            if (WeaponModels.Exists()) WeaponModels.SetActive(true);
        }
        else
        {
            Show(ObjectsToEnable_04, false);
        }

        // 5: the mission list.
        if (ProgressStore.ShowGeneric.IsPresent)
        {
            MenuManager? menu = MenuManager.Instance;
            if (menu.Exists())
            {
                menu.EnablePanel(2);
                menu.CurrentActivePanel = 2;
            }
            Show(Generic_Missions_05, true);
        }
        else
        {
            Show(Generic_Missions_05, false);
        }
    }

    /// <summary>The gun carousel bought the trainer's gun: step 2 is done.</summary>
    public void GunBought()
    {
        ProgressStore.SecondTimeDone.Set(1);
        CheckStatus();
    }

    /// <summary>The player did what step 1 asks (a button the hints point at calls this).</summary>
    public void FirstStepDone()
    {
        ProgressStore.FirstTimeDone.Set(1);
        CheckStatus();
    }

    private static void Show(List<SceneObject?> objects, bool shown)
    {
        foreach (SceneObject? o in objects)
            if (o.Exists()) o.SetActive(shown);
    }

    private Button? Gun(int position)
    {
        if (position < Guns.Count && Guns[position].Exists()) return Guns[position];
        Log.Error($"TrainerMainMenu.Guns has no button {position} (it has {Guns.Count}); the trainer's step goes on without it.", this);
        return null;
    }

    private void PressGun(int position)
    {
        if (Gun(position) is not Button gun) return;
        EventSystem.Current?.SetSelectedGameObject(gun.SceneObject);
        gun.onClick.Invoke();
    }
}
