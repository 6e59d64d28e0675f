namespace Deadwave.Game;

/// <summary>Reports every press of the listed buttons to the analytics service, as an event named after the pressed button.</summary>
public sealed class AnalyticsManager : Behaviour
{
    public List<Button?> Buttons = [];

    protected override void Awake()
    {
        foreach (Button? button in Buttons)
            if (button.Exists()) button.onClick.AddListener(AnalyticsEvent);
    }

    /// <summary>Sends one event named after the UI's selected object (the button just pressed).</summary>
    public void AnalyticsEvent()
    {
        SceneObject? selected = EventSystem.Current?.SelectedObject;
        if (selected.Exists()) Analytics.CustomEvent(selected.Name);
        else Log.Warning("AnalyticsManager: no button is selected; no event was sent.", this);
    }
}
