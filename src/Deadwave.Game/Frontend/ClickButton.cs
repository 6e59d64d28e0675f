namespace Deadwave.Game;

/// <summary>
/// Presses the stored level's button when it starts: the button at position "level" (the level after the stored
/// one), or the one before it when that one is locked; the first button without a stored level.
/// </summary>
public sealed class ClickButton : Behaviour
{
    public List<Button?> button = [];

    protected override void Start()
    {
        if (!ProgressStore.Level.IsPresent)
        {
            Press(0);
            return;
        }
        int level = ProgressStore.Level.Get();
        Press(level >= 0 && level < button.Count && button[level] is { Interactable: true } ? level : level - 1);
    }

    private void Press(int position)
    {
        if (position < 0 || position >= button.Count || !button[position].Exists())
        {
            Log.Error($"ClickButton.button has no entry {position} (it has {button.Count}); no level button is pressed.", this);
            return;
        }
        // As a tap would: the button becomes the selection, then its handlers run.
        EventSystem.Current?.SetSelectedGameObject(button[position]!.SceneObject);
        button[position]!.onClick.Invoke();
    }
}
