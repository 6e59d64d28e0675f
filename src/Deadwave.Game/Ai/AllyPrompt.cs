namespace Deadwave.Game;

/// <summary>
/// The word over a friendly NPC that follows on use: within <see cref="showWithin"/> of the player it shows what the
/// use key will order next (to follow while the NPC keeps its post, to stay while it
/// follows), in the player's language; farther away, or once the NPC has fallen or turned hostile, it shows nothing.
/// </summary>
[RequiresComponent(typeof(TextMesh))]
public sealed class AllyPrompt : Behaviour
{
    /// <summary>Distance from the player within which the prompt shows (m): about as far as the use key reaches.</summary>
    public float showWithin = 3f;

    private TextMesh? label;
    private AI? brain;

    protected override void Start()
    {
        label = GetComponent<TextMesh>();
        brain = GetComponentInParent<AI>();
        if (brain == null) Log.Warning($"AllyPrompt on {SceneObject.Path} has no AI above it; it shows nothing.", this);
    }

    protected override void Update()
    {
        if (label == null) return;
        label.Text = Prompt();
    }

    private string Prompt()
    {
        if (!brain.Exists() || !brain.Enabled || !brain.followOnUse || brain.factionNum != 1 || brain.playerAttacked) return "";
        Transform? player = brain.playerTransform;
        if (!player.Exists() || Vector3.Distance(player.Position, brain.Transform.Position) > showWithin) return "";
        return Localisation.GetString(brain.followPlayer ? "AllyStay" : "AllyFollow");
    }
}
