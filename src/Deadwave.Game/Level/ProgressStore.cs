using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// Every key of the game's progress store (the engine's <see cref="Preferences"/>), named once, with the
/// value it reads as while absent, and the marker texts the game writes and compares. All progress and
/// settings live here; there is no save call, every write is durable at once. Components read and write
/// keys only through these members.
/// </summary>
public static class ProgressStore
{
    // ---------------------------------------------------------------- mode and level

    /// <summary>Name of the mode button pressed in the menu; tested by substring, see <see cref="CurrentMode"/>.</summary>
    public static readonly TextKey Mode = new("Mode");

    /// <summary>Mission level chosen in the menu, from 1 (the level menu reads it with default 1).</summary>
    public static readonly IntKey Level = new("level", 0);

    /// <summary>Mission levels unlocked beyond the first; raised by one per level won or skipped.</summary>
    public static readonly IntKey UnlockLevels = new("UnlockLevels", 0);

    /// <summary>"Unlock": every level is open (presence only).</summary>
    public static readonly TextKey LevelUnlock = new("LevelUnlock");

    /// <summary>"Shown": one-shot request that the menu opens on its level list; the menu deletes it.</summary>
    public static readonly TextKey LevelSelection = new("LevelSelection");

    /// <summary>Level picked in the level-select menu (no reader).</summary>
    public static readonly IntKey CurrentLevel = new("CurrentLevel", 0);

    /// <summary>Per-level open flag of the level-select menu ("Level" + index); nothing writes it.</summary>
    public static PresenceKey LevelOpen(int index) => new(Indexed("Level", index));

    // ---------------------------------------------------------------- money

    /// <summary>The player's cash, also the career score.</summary>
    public static readonly IntKey TotalCash = new("TotalCash", 0);

    /// <summary>Coins of the level being played (rewritten every frame); the gun carousel's wallet.</summary>
    public static readonly IntKey Coins = new("Coins", 0);

    /// <summary>What the gun carousel shows while "Coins" is absent.</summary>
    public const int CoinsShownWhenAbsent = 500;

    // ---------------------------------------------------------------- weapons

    /// <summary>Weapon family: <see cref="WeaponsAssault"/> (the player kit's rig) or <see cref="WeaponsExective"/> (the own rig).</summary>
    public static readonly TextKey Weapons = new("Weapons");

    /// <summary>For the "Assault" family: the kit inventory slot a level starts with.</summary>
    public static readonly IntKey Weapon = new("Weapon", 0);

    /// <summary>For the "Exective" family: index 0, 1 or 2 of the own weapon object to activate.</summary>
    public static readonly IntKey AssaultWeapon = new("AssaultWeapon", 0);

    /// <summary>Shop selection 1 to 8.</summary>
    public static readonly IntKey Index = new("Index", 0);

    /// <summary>Weapon ownership flags (1 = owned). The shop's first weapon has no key.</summary>
    public static readonly IntKey AK47 = new("AK47", 0);
    public static readonly IntKey ShotGun = new("ShotGun", 0);
    public static readonly IntKey M4 = new("M4", 0);
    public static readonly IntKey ScarL = new("ScarL", 0);
    public static readonly IntKey RailGun = new("RailGun", 0);
    public static readonly IntKey BeamGun = new("BeamGun", 0);
    public static readonly IntKey FlameGun = new("FlameGun", 0);

    /// <summary>The seven ownership keys, in shop order.</summary>
    public static IReadOnlyList<IntKey> OwnedWeapons { get; } = [AK47, ShotGun, M4, ScarL, RailGun, BeamGun, FlameGun];

    /// <summary>"select": written when shop selection 2 or 3 is chosen (no reader).</summary>
    public static readonly TextKey FirstGun = new("FirstGun");

    /// <summary>"UnLocked": the carousel's gun with that index is owned (presence only).</summary>
    public static TextKey WeaponIsUnlock(int index) => new(Indexed("WeaponIsUnlock", index));

    /// <summary>Index of the gun chosen in the gun carousel.</summary>
    public static readonly IntKey CurrentSelectedGun = new("CurrentSelectedGun", 0);

    /// <summary>Presence-only carousel flag that nothing writes.</summary>
    public static readonly PresenceKey CanBuyGuns = new("CanBuyGuns");

    // ---------------------------------------------------------------- first run and tutorials

    /// <summary>1 once the trainer's gun purchase step is done (presence only).</summary>
    public static readonly IntKey SecondTimeDone = new("SecondTimeDone", 0);

    /// <summary>"Ok" once the first-run trainer is complete (presence only).</summary>
    public static readonly TextKey TrainingDone = new("TrainingDone");

    /// <summary>Trainer step flag; nothing writes it, the carousel deletes it when gun 5 is bought.</summary>
    public static readonly PresenceKey BuySniper = new("BuySniper");

    /// <summary>1 once the player did what the trainer's first hints ask (presence is what counts).</summary>
    public static readonly IntKey FirstTimeDone = new("FirstTimeDone", 0);
    public static readonly PresenceKey PlayChallengeMode = new("PlayChallengeMode");
    public static readonly PresenceKey ShowGeneric = new("ShowGeneric");

    /// <summary>"Select": the first-run player-select screen has been passed.</summary>
    public static readonly TextKey SelectPlayer = new("SelectPlayer");

    /// <summary>The survivor look chosen on the character-selection screen (0 while nothing is chosen).</summary>
    public static readonly IntKey Survivor = new("Survivor", 0);

    /// <summary>"Click": in-level tutorial step 1 or 2 acknowledged; step 2 hides the tutorial for good.</summary>
    public static readonly TextKey NextLevel1 = new("NextLevel1");
    public static readonly TextKey NextLevel2 = new("NextLevel2");

    // ---------------------------------------------------------------- Survival record

    /// <summary>Kills of the best Survival run (absent until the first run ends). More kills make a better run.</summary>
    public static readonly IntKey SurvivalBest = new("SurvivalBest", 0);

    /// <summary>Whole seconds of game time the best Survival run lasted; between runs of equal kills the longer is better.</summary>
    public static readonly IntKey SurvivalBestTime = new("SurvivalBestTime", 0);

    // ---------------------------------------------------------------- settings and services

    /// <summary>1 = sound effects on (also when absent); any other value is off.</summary>
    public static readonly IntKey Audio = new("audio", 1);

    /// <summary>1 = music on (also when absent); any other value is off.</summary>
    public static readonly IntKey Music = new("music", 1);

    /// <summary>The career score last posted to the game service.</summary>
    public static readonly IntKey HighestInCareerBoard = new("HighestInCareerBoard", 0);

    /// <summary>"Shown" (no reader).</summary>
    public static readonly TextKey FirtTimeShow = new("FirtTimeShow");

    /// <summary>Read by the player avatar at level start; the game never writes it.</summary>
    public static readonly IntKey GameType = new("Game Type", 0);

    /// <summary>The daily-reward calendar's day of the last claimed reward (1 to 7; 0 before the first claim).</summary>
    public static readonly IntKey DailyRewardDay = new("DailyRewardDay", 0);

    /// <summary>The daily-reward calendar's time of the last claim, local time as "yyyy-MM-ddTHH:mm:ss".</summary>
    public static readonly TextKey DailyRewardClaimTime = new("DailyRewardClaimTime");

    // ---------------------------------------------------------------- marker texts

    public const string ModeMission = "Mission";
    public const string ModeSurvival = "Survival";
    public const string WeaponsAssault = "Assault";
    public const string WeaponsExective = "Exective";
    public const string Shown = "Shown";
    public const string Unlock = "Unlock";
    public const string UnLocked = "UnLocked";
    public const string Click = "Click";
    public const string FirstGunSelect = "select";
    public const string TrainingOk = "Ok";
    public const string PlayerSelected = "Select";

    // ---------------------------------------------------------------- rules shared by several readers

    /// <summary>The stored mode: "Mission" is tested first, "Survival" only when the text does not contain it.</summary>
    public static GameMode CurrentMode => ModeOf(Mode.Get());

    public static GameMode ModeOf(string mode)
    {
        if (mode.Contains(ModeMission, StringComparison.Ordinal)) return GameMode.Mission;
        if (mode.Contains(ModeSurvival, StringComparison.Ordinal)) return GameMode.Survival;
        return GameMode.None;
    }

    /// <summary>Level unlock step: raises "UnlockLevels" by one when it is below the level just won or skipped.</summary>
    public static void RaiseUnlockLevels(int level)
    {
        int unlocked = UnlockLevels.Get();
        if (unlocked < level) UnlockLevels.Set(unlocked + 1);
    }

    /// <summary>
    /// Adds to the player's cash (level coins, daily rewards) and returns the new total. The stored key is a
    /// 32-bit integer, so the total stops at its largest value rather than wrapping round to a debt.
    /// </summary>
    public static int AddCash(int amount)
    {
        int total = (int)Math.Clamp((long)TotalCash.Get() + amount, int.MinValue, int.MaxValue);
        TotalCash.Set(total);
        return total;
    }

    /// <summary>
    /// Keeps a finished Survival run as the best one when it is: the first run ever, more kills than the best,
    /// or as many kills in more time. Returns whether it became the best.
    /// </summary>
    public static bool RecordSurvivalRun(int kills, int seconds)
    {
        if (SurvivalBest.IsPresent)
        {
            int best = SurvivalBest.Get();
            if (kills < best || (kills == best && seconds <= SurvivalBestTime.Get())) return false;
        }
        SurvivalBest.Set(kills);
        SurvivalBestTime.Set(seconds);
        return true;
    }

    /// <summary>Removes every key: the game is back to a fresh install.</summary>
    public static void DeleteAll() => Preferences.DeleteAll();

    private static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);
}
