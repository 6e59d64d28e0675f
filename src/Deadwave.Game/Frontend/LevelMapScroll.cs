namespace Deadwave.Game;

/// <summary>
/// Scrolls the level map so that the latest open level is in view when the map is shown (or to
/// <see cref="contentPosition"/> under manual control), kept inside the map's ends. The move is made again at
/// the end of the frame the map was shown in, so level locks applied later in that frame count; with
/// <see cref="selectLatest"/> it also selects that level's button, so the keyboard and pad start there.
/// </summary>
public sealed class LevelMapScroll : Behaviour
{
    /// <summary>Size of the map content in UI units (for the scene's layout; nothing reads it).</summary>
    public const float contentSize = 5100f;

    public RectTransform? ourLevelContent;
    public bool manualControl = true;
    public float contentPosition;
    public List<Button?> arrayOfLevelButtons = [];

    /// <summary>Also select the latest open level's button.</summary>
    public bool selectLatest;

    private bool again;

    protected override void OnEnable()
    {
        Apply();
        again = true;
    }

    protected override void LateUpdate()
    {
        if (!again) return;
        again = false;
        Apply();
    }

    /// <summary>
    /// The position of the last interactable button of the leading run of interactable buttons (0 for an empty
    /// list, or when the first is locked).
    /// </summary>
    public int GetLatestUnlockedLevel()
    {
        int latest = 0;
        for (int i = 0; i < arrayOfLevelButtons.Count; i++)
        {
            if (arrayOfLevelButtons[i] is not { Interactable: true }) break;
            latest = i;
        }
        return latest;
    }

    private void Apply()
    {
        float target;
        Button? latest = null;
        if (manualControl)
        {
            target = -contentPosition;
        }
        else
        {
            int position = GetLatestUnlockedLevel();
            if (position >= arrayOfLevelButtons.Count || arrayOfLevelButtons[position]?.GetComponent<RectTransform>() is not RectTransform button)
            {
                Log.Error($"LevelMapScroll.arrayOfLevelButtons has no button {position} (it has {arrayOfLevelButtons.Count}).", this);
                return;
            }
            latest = arrayOfLevelButtons[position];
            float x = button.AnchoredPosition.X;
            Log.Info("new pos: " + x.ToString(System.Globalization.CultureInfo.InvariantCulture));
            target = -x;
        }
        if (!ourLevelContent.Exists()) return;
        ourLevelContent.AnchoredPosition = new Vector2(target, 0f);
        GetComponent<ScrollRect>()?.ScrollBy(Vector2.Zero);
        if (selectLatest && latest.Exists() && latest.Interactable) EventSystem.Current?.SetSelectedGameObject(latest.SceneObject);
    }
}
