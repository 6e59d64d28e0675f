using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// What the armoury asks of the rest of the menu and of the game service: the menu's cash label, the first-run
/// trainer's steps and achievement reports. The menu's panel controller (<c>UIManager</c>) and trainer
/// (<c>TrainerMainMenu</c>) are reached by their class names through the scene, so the armoury works the same
/// in a scene that has neither (every call is then a no-op).
/// </summary>
public static class ShopLinks
{
    public const string PanelControllerType = "UIManager";
    public const string TrainerType = "TrainerMainMenu";

    /// <summary>Writes the stored cash into the menu's cash label.</summary>
    public static void ShowCash()
    {
        if (Find(PanelControllerType) is not { } manager) return;
        if (manager.GetType().GetField("RewardText")?.GetValue(manager) is Text label && label.Exists())
            label.Content = ProgressStore.TotalCash.Get().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The trainer's gun purchase step is done.</summary>
    public static void TrainerGunBought() => Find(TrainerType)?.SendMessage("GunBought");

    /// <summary>The trainer applies its steps again.</summary>
    public static void TrainerCheckStatus() => Find(TrainerType)?.SendMessage("CheckStatus");

    /// <summary>Reports an achievement as unlocked to the game service (nothing while signed out).</summary>
    public static void UnlockAchievement(string id)
    {
        if (GameService.IsSignedIn) GameService.ReportProgress(id, 100.0, null);
    }

    /// <summary>The scene's component of that class, or null.</summary>
    private static Component? Find(string typeName) =>
        SceneObject.FindObjectsOfType<Component>().FirstOrDefault(c => c.GetType().Name == typeName && c.Exists());
}
