namespace Deadwave.Game;

/// <summary>Shows a panel's close button only 1.5 s (game time) after the panel is shown, each time it is shown.</summary>
public sealed class CloseButton : Behaviour
{
    public const float Delay = 1.5f;

    public SceneObject? Ref;

    protected override void OnEnable()
    {
        if (Ref.Exists()) Ref.SetActive(false);
        CancelInvoke(nameof(Activate));
        Invoke(nameof(Activate), Delay);
    }

    public void Activate()
    {
        if (Ref.Exists()) Ref.SetActive(true);
    }
}
