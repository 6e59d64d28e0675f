using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The damage-direction arrow: shown for 2 s when the player is hit, and turned every frame toward the
/// last attacker (0 degrees straight ahead, clockwise as the attacker moves to the player's right).
/// </summary>
public sealed class IndicatorDamage : Behaviour
{
    public static IndicatorDamage? GlobalRefrence;

    public static IndicatorDamage? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>The arrow.</summary>
    public RectTransform? indicator;

    /// <summary>The last attacker.</summary>
    public Transform? otherTransform;

    /// <summary>The player's transform.</summary>
    public Transform? player;

    /// <summary>Use the attacker's facing instead of its position.</summary>
    public bool useDirection;

    /// <summary>The last computed angle, degrees.</summary>
    [Transient] public float angle;

    /// <summary>Points the arrow at an attacker and shows it for 2 s.</summary>
    public void indicatorArrow(Transform attacker)
    {
        otherTransform = attacker;
        StartRoutine(ShowArrow());
    }

    private IEnumerator ShowArrow()
    {
        yield return new WaitForSeconds(0f);
        if (indicator.Exists()) indicator.SceneObject.SetActive(true);
        yield return new WaitForSeconds(2f);
        if (indicator.Exists()) indicator.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!otherTransform.Exists() || !player.Exists()) return;
        Vector3 incoming = useDirection ? otherTransform.Forward : (player.Position - otherTransform.Position).Normalized;
        angle = GetHitAngle(player, incoming);
        if (indicator.Exists()) indicator.Transform.Rotation = Quaternion.Euler(0f, 0f, -angle);
    }

    /// <summary>
    /// The signed angle (degrees, −180..180, about the world's up axis) from the player's horizontal facing to
    /// the direction the hit came from (the reverse of <paramref name="incomingDir"/>).
    /// </summary>
    public float GetHitAngle(Transform player, Vector3 incomingDir)
    {
        Vector3 facing = player.Forward.Horizontal;
        var back = new Vector3(-incomingDir.X, 0f, -incomingDir.Z);
        return Vector3.SignedAngle(facing, back, Vector3.Up);
    }
}
