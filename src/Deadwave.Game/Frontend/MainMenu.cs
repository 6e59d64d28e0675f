using System.Collections;
using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The menu's way into a level: the mode button stores its own name as "Mode", the level button stores "level"
/// (and shows that level's rewards) and the scene to load, and the start button loads that scene one second
/// later. Also the quit of the exit dialog.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public static MainMenu? GlobalRefrence;

    public static MainMenu? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>Build index of the scene <see cref="SceneLoad_"/> loads; 0 until <see cref="SetSceneLoad"/> sets it.</summary>
    public int SceneIndex;

    /// <summary>A level is on its way (<see cref="SceneLoad_"/> was pressed): the menu takes no back key.</summary>
    [Transient] public bool Loading { get; private set; }

    protected override void Start()
    {
        App.CursorLocked = false;
        if (ProgressStore.Level.IsPresent) levels(ProgressStore.Level.Get());
    }

    /// <summary>A level button: stores the level and shows its grenade and cash rewards.</summary>
    public void levels(int index)
    {
        ProgressStore.Level.Set(index);
        UIManager.instance?.ShowRewardsOf(index);
    }

    /// <summary>A mode button: stores the name of the pressed (selected) object as the mode.</summary>
    public void SelectMode()
    {
        SceneObject? selected = EventSystem.Current?.SelectedObject;
        if (selected == null)
        {
            Log.Warning("MainMenu.SelectMode: no UI object is selected, so no mode is stored.", this);
            return;
        }
        ProgressStore.Mode.Set(selected.Name);
        Log.Info("CurrentMode" + selected.Name);
    }

    /// <summary>Sets the scene to load from a scene offset (build index − 1), for the stored mode only.</summary>
    public void SetSceneLoad(int index)
    {
        switch (ProgressStore.CurrentMode)
        {
            case GameMode.Mission:
                SceneIndex = index + 1;
                Log.Info("SceneIndex" + SceneIndex.ToString(CultureInfo.InvariantCulture));
                break;
            case GameMode.Survival:
                SceneIndex = index + 1;
                Log.Info("SceneIndex11" + SceneIndex.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>A button of a scene that is not a mission level (the training grounds): the build index to load.</summary>
    public void SetSceneIndex(int buildIndex)
    {
        SceneIndex = buildIndex;
        Log.Info("SceneIndex" + SceneIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The start button: loads <see cref="SceneIndex"/> one second later.</summary>
    public void SceneLoad_()
    {
        Loading = true;
        StartRoutine(LoadSceneByWait());
        Log.Info("SceneLoad" + SceneIndex.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator LoadSceneByWait()
    {
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(SceneIndex);
    }

    /// <summary>Quits the game (the exit dialog's Yes).</summary>
    public void OnClickAction()
    {
        App.Quit();
        Log.Info("<b><color=red>Application.Quit</color></b>");
    }
}
