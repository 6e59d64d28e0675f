using System.Collections;
using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// Releases a mission level's zombies in waves. The first wave is active from the start; each time the
/// game manager's kill count lands exactly on <see cref="ZombieInWave"/> (below the level total, level not
/// yet won) the next wave is announced and released: wave sound at once, alert sign and wave sound after
/// 1 s, new wave number and banner after 5 s, banner and alert gone after 8 s, the wave's content after 10 s.
/// It has no timer of its own: it only moves when the game manager reports a kill. While the first-level
/// tutorial shows its hints, the level's start (first wave, wave number, opening banner) waits until the
/// player has closed it.
/// </summary>
public sealed class LevelsManager : Behaviour
{
    public static LevelsManager? GlobalRefrence;

    public static LevelsManager? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>Content of each wave, inactive until the wave starts.</summary>
    public SceneObject?[] EnemyWaves = [];

    /// <summary>The level kill count at which the current wave ends (a running total).</summary>
    public int ZombieInWave;

    /// <summary>Added to <see cref="ZombieInWave"/> when the next wave is announced.</summary>
    public int ZombieWavesPlus;

    /// <summary>Index of the current wave; the scene value is the first wave.</summary>
    public int CurrentWave;

    /// <summary>The level's total; a wave end at or above it starts no further wave.</summary>
    public int _TotalZombie;

    /// <summary>Working copy of the level kill count.</summary>
    public int Zombie;

    protected override void Start()
    {
        GamePlayTutorial? tutorial = SceneObject.FindObjectOfType<GamePlayTutorial>();
        if (tutorial != null && tutorial.IsShown) StartRoutine(AfterTutorial(tutorial));
        else BeginWaves();
    }

    private IEnumerator AfterTutorial(GamePlayTutorial tutorial)
    {
        yield return new WaitUntil(() => !tutorial.Exists() || !tutorial.IsShown);
        BeginWaves();
    }

    private void BeginWaves()
    {
        ActivateWave(CurrentWave);
        ShowWaveNumber();
        StartRoutine(OpeningBanner());
    }

    /// <summary>Tests for the end of a wave; the game manager calls it for every Mission kill.</summary>
    public void WaveCounter()
    {
        GameManager? manager = GameManager.instance;
        if (manager == null) return;
        int kills = manager.x;
        Zombie = kills;
        if (kills != ZombieInWave) return;
        if (kills < _TotalZombie)
        {
            if (!GameManager.isLevel) StartRoutine(NextWave());
            manager.WavesSound();
        }
        else
        {
            Show(manager.WaveImg, false);
            Show(manager._AlertSign?.SceneObject, false);
            Log.Info("WaveComplete");
        }
    }

    private IEnumerator OpeningBanner()
    {
        yield return new WaitForSeconds(1f);
        Show(GameManager.instance?.WaveImg, true);
        yield return new WaitForSeconds(3f);
        Show(GameManager.instance?.WaveImg, false);
    }

    private IEnumerator NextWave()
    {
        yield return new WaitForSeconds(1f);
        Show(GameManager.instance?._AlertSign?.SceneObject, true);
        GameManager.instance?.WavesSound();
        yield return new WaitForSeconds(4f);
        CurrentWave += 1;
        ShowWaveNumber();
        Zombie = 0;
        ZombieInWave += ZombieWavesPlus;
        StartRoutine(BannerExit());
        yield return new WaitForSeconds(5f);
        ActivateWave(CurrentWave);
    }

    private IEnumerator BannerExit()
    {
        yield return new WaitForSeconds(0f);
        Show(GameManager.instance?.WaveImg, true);
        yield return new WaitForSeconds(3f);
        Show(GameManager.instance?.WaveImg, false);
        Show(GameManager.instance?._AlertSign?.SceneObject, false);
    }

    private void ActivateWave(int wave)
    {
        if (wave >= 0 && wave < EnemyWaves.Length)
        {
            Show(EnemyWaves[wave], true);
            return;
        }
        Log.Error($"LevelsManager on {SceneObject.Path}: wave {wave} has no entry in EnemyWaves ({EnemyWaves.Length} entries).", this);
    }

    private void ShowWaveNumber()
    {
        Text? counter = GameManager.instance?._WaveCounter;
        if (counter.Exists()) counter.Content = (CurrentWave + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static void Show(SceneObject? obj, bool active)
    {
        if (obj.Exists()) obj.SetActive(active);
    }
}
