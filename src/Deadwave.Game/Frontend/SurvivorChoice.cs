namespace Deadwave.Game;

/// <summary>
/// The survivor the player plays as: the character-selection screen's buttons choose one of the
/// <see cref="looks"/> (stored as "Survivor"), and the menu shows the chosen one on its badge.
/// </summary>
public sealed class SurvivorChoice : Behaviour
{
    /// <summary>The survivors' portraits, by look number.</summary>
    public List<Sprite?> looks = [];

    /// <summary>Their names, by look number.</summary>
    public List<string> names = [];

    /// <summary>The menu's badge of the chosen survivor, and its name label.</summary>
    public Image? badge;
    public Text? badgeName;

    /// <summary>Shown on the selection screen once a survivor is chosen (while the menu gets ready).</summary>
    public SceneObject? ready;
    public Text? readyText;

    protected override void Start() => Show(ProgressStore.Survivor.Get());

    /// <summary>A selection button: chooses look <paramref name="look"/>.</summary>
    public void Choose(int look)
    {
        if (look < 0 || look >= looks.Count)
        {
            Log.Error($"SurvivorChoice.looks has no look {look} (it has {looks.Count}).", this);
            return;
        }
        ProgressStore.Survivor.Set(look);
        Show(look);
        if (ready.Exists()) ready.SetActive(true);
        if (readyText.Exists()) readyText.Content = Localisation.Format("SurvivorReady", NameOf(look));
    }

    private void Show(int look)
    {
        if (look < 0 || look >= looks.Count) look = 0;
        if (badge.Exists() && look < looks.Count) badge.Sprite = looks[look];
        if (badgeName.Exists()) badgeName.Content = NameOf(look);
    }

    private string NameOf(int look) => look >= 0 && look < names.Count ? names[look] : "";
}
