using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// One goal of the training yard, tracked on the HUD by the <see cref="Location"/> on its object: reach its trigger
/// volume (<see cref="reach"/>), or land <see cref="hitsNeeded"/> hits on its <see cref="targets"/>. The marker
/// reads the title (with the hits so far); once done, the marker goes and <see cref="statusText"/> ticks it off.
/// </summary>
public sealed class TrainingObjective : Behaviour
{
    public string title = "";

    /// <summary>Done when the player enters this object's trigger volume.</summary>
    public bool reach;

    public List<TrainingTarget?> targets = [];
    public int hitsNeeded;

    /// <summary>A HUD line for this goal.</summary>
    public Text? statusText;

    public Color doneColour = new(0.5f, 1f, 0.5f, 1f);

    [Transient] public bool done;

    protected override void Start() => Refresh();

    protected override void OnTriggerEnter(Collider other)
    {
        if (reach && !done && other.GetComponent<playercontroller>() != null) Complete();
    }

    protected override void Update()
    {
        if (done) return;
        if (hitsNeeded > 0 && Hits >= hitsNeeded) Complete();
        else Refresh();
    }

    [Transient] public int Hits => targets.Sum(t => t.Exists() ? t.hits : 0);

    private string Line => hitsNeeded > 0
        ? title + "  " + Math.Min(Hits, hitsNeeded).ToString(CultureInfo.InvariantCulture) + "/" + hitsNeeded.ToString(CultureInfo.InvariantCulture)
        : title;

    private void Refresh()
    {
        if (GetComponent<Location>() is { } marker) marker.Display_1_Text = Line;
        if (statusText.Exists()) statusText.Content = "[  ]  " + Line;
    }

    private void Complete()
    {
        done = true;
        if (GetComponent<Location>() is { } marker) marker.Enabled = false;
        if (statusText.Exists())
        {
            statusText.Content = "[x]  " + Line;
            statusText.Color = doneColour;
        }
        Log.Info($"Training: {title} done", this);
    }
}
