namespace Deadwave.Engine;

/// <summary>Fades and blocks a whole branch of widgets together.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
