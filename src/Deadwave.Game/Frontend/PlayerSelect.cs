using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The first-run character selection: position 0 of <see cref="Refernce"/> is the selection screen, positions 1
/// and 2 what replaces it. Shown until "SelectPlayer" = "Select" is stored; the choice hands over after a
/// 2 s "getting ready" moment.
/// </summary>
public sealed class PlayerSelect : Behaviour
{
    public List<SceneObject?> Refernce = [];

    /// <summary>The selection screen is up (the menu behind it takes no back key).</summary>
    [Transient] public bool IsSelecting => Refernce.Count > 0 && Refernce[0] is { ActiveInHierarchy: true };

    protected override void Awake()
    {
        if (Refernce.Count != 3) Log.Error($"PlayerSelect.Refernce needs exactly 3 objects (it has {Refernce.Count}).", this);
        if (!ProgressStore.SelectPlayer.IsPresent) Swap(selecting: true);
        if (ProgressStore.SelectPlayer.Is(ProgressStore.PlayerSelected)) Swap(selecting: false);
    }

    /// <summary>The player has chosen: the menu replaces the selection screen 2 s later.</summary>
    public void SelectPlayer()
    {
        StartRoutine(LoadingScreen());
        if (!ProgressStore.SelectPlayer.IsPresent) ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
    }

    private IEnumerator LoadingScreen()
    {
        yield return new WaitForSeconds(2f);
        Swap(selecting: false);
    }

    private void Swap(bool selecting)
    {
        for (int i = 0; i < Refernce.Count && i < 3; i++)
            if (Refernce[i].Exists()) Refernce[i]!.SetActive(i == 0 ? selecting : !selecting);
    }
}
