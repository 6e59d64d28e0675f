using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// What the armoury asks of the rest of the menu and of the game service: the menu's cash label
/// (<see cref="UIManager.RewardText"/>), the first-run trainer's steps (<see cref="TrainerMainMenu"/>) and
/// achievement reports. Each call is a no-op in a scene without the component it needs.
/// </summary>
public static class ShopLinks
{
    /// <summary>Writes the stored cash into the menu's cash label.</summary>
    public static void ShowCash()
    {
        if (UIManager.instance?.RewardText is { } label && label.Exists())
            label.Content = ProgressStore.TotalCash.Get().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The trainer's gun purchase step is done.</summary>
    public static void TrainerGunBought() => TrainerMainMenu.Instance?.GunBought();

    /// <summary>The trainer applies its steps again.</summary>
    public static void TrainerCheckStatus() => TrainerMainMenu.Instance?.CheckStatus();

    /// <summary>Reports an achievement as unlocked through the menu's game service bridge (nothing while signed out).</summary>
    public static void UnlockAchievement(string id) => PlayServicesManager.Report(id);
}
