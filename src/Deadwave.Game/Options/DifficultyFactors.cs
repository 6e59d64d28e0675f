using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// What the difficulty setting changes: how hard zombies bite the player and how much damage they take
/// before they fall (their health), as factors of the Normal game.
/// </summary>
public static class DifficultyFactors
{
    /// <summary>Zombie damage to the player, by difficulty (Easy, Normal, Hard).</summary>
    public static readonly float[] Damage = [0.6f, 1f, 1.5f];

    /// <summary>Zombie health, by difficulty (Easy, Normal, Hard).</summary>
    public static readonly float[] Health = [0.75f, 1f, 1.35f];

    public static int Chosen => PlayerSettings.Current.Choice(SettingKeys.Difficulty);

    public static float DamageFactor => Damage[Chosen];

    public static float HealthFactor => Health[Chosen];

    /// <summary>"Hard: zombies bite ×1.5, take ×1.35 as much to kill", for the level info.</summary>
    public static string Described()
    {
        string name = Localisation.GetString(OptionsScreen.ChoiceKey(PlayerSettings.Current.ChoiceName(SettingKeys.Difficulty))!);
        return Localisation.Format("DifficultyLine", name, DamageFactor.ToString("0.##", CultureInfo.InvariantCulture), HealthFactor.ToString("0.##", CultureInfo.InvariantCulture));
    }
}
