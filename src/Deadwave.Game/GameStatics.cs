namespace Deadwave.Game;

/// <summary>
/// Clears the game's static state (shared counts, scene-wide instances, input and service state) so that a
/// fresh engine starts from a fresh game. Registered with <see cref="Runtime.AddStaticReset"/>, so every
/// engine reset runs it.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        ScoreScript.coins = 0;
        GameManager.GlobalRefrence = null;
        GameManager.isLevel = false;
        LevelsManager.GlobalRefrence = null;
        IndicatorDamage.GlobalRefrence = null;
        HeadShot.instance = null;
        Weapon.GlobalRefrence = null;
        ImpactFx.GlobalRefrence = null;
        KitDamage.Reset();
        AI.GlobalRefrence = null;
        NPCAttack.GlobalRefrence = null;
        CharacterDamage.GlobalRefrence = null;
        ShotDamage.Reset();
        NamedSoundPlayer.GlobalRefrence = null;
        NamedSoundPlayer.Reset();
        FlameWeaponHub.GlobalRefrence = null;
        ShopMenu.GlobalRefrence = null;
        WeaponSelection.GlobalRefrence = null;
        PlayerControl.playerController = null;
        PlayerControl.isController = false;
        DailyRewardCalendar.GlobalRefrence = null;
        DailyRewardCalendar.Reset();
        TouchInput.Reset();
        PlayInput.Reset();
        Easing.Reset();
        GameService.Reset();
        ServiceDatabase.Reset();
        ZombieRig.ResetCrowd();
        EffectPool.Clear();
        PositionalSound.ClearPool();
        LocationManager.LocationSystems.Clear();
        MainMenu.GlobalRefrence = null;
        MenuManager.GlobalRefrence = null;
        UIManager.GlobalRefrence = null;
        TrainerMainMenu.GlobalRefrence = null;
        AdCallBacks.GlobalRefrence = null;
        PlayServicesManager.GlobalRefrence = null;
        Ad_Ids.Localinstance = null;
        Sound.instance = null;
        MissionCatalog.Reset();
        Localisation.Reset();
    }
}
