namespace Deadwave.Game;

/// <summary>Easing curves of the tweening helpers.</summary>
public enum EaseType
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InExpo,
    OutExpo,
    InOutExpo,
}
