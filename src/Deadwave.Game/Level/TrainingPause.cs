namespace Deadwave.Game;

/// <summary>
/// The pause of the training scenes, which have no game manager: the back key (Escape, the pad's start button)
/// shows the pause panel and stops the clock, and again resumes. The panel's buttons call
/// <see cref="buttons"/> with "Resume", "Restart" or "Main" (back to the menu scene).
/// </summary>
public sealed class TrainingPause : Behaviour
{
    public SceneObject? pausePanel;

    /// <summary>The cursor is held by the window while playing (first-person scenes), free while paused.</summary>
    public bool lockCursor;

    [Transient] public bool isPause;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!TouchInput.GetKeyDown(KeyCode.Escape) && !TouchInput.GetButtonDown("Back")) return;
        isPause = !isPause;
        Apply();
    }

    public void buttons(string name)
    {
        if (name == "Resume")
        {
            isPause = false;
            Apply();
        }
        else if (name == "Restart")
        {
            Time.TimeScale = 1f;
            SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        }
        else if (name == "Main")
        {
            Time.TimeScale = 1f;
            SceneManager.LoadScene(1);
        }
        else Log.Warning($"TrainingPause on {SceneObject.Path}: no button \"{name}\".", this);
    }

    private void Apply()
    {
        if (pausePanel.Exists()) pausePanel.SetActive(isPause);
        Time.TimeScale = isPause ? 0f : 1f;
        App.CursorLocked = lockCursor && !isPause;
    }

    protected override void OnDestroy()
    {
        Time.TimeScale = 1f;
        App.CursorLocked = false;
    }
}
