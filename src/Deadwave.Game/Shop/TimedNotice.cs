namespace Deadwave.Game;

/// <summary>A notice of the armoury (too little cash, too few coins) that hides itself a moment after it shows, or when closed.</summary>
public sealed class TimedNotice : Behaviour
{
    /// <summary>Seconds it stays, in real time; 0 keeps it until closed.</summary>
    public float seconds = 2.5f;

    private float shownFor;

    protected override void OnEnable() => shownFor = 0f;

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (seconds > 0f && shownFor >= seconds) Close();
    }

    public void Close() => SceneObject.SetActive(false);
}
