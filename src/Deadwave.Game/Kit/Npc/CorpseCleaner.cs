namespace Deadwave.Game;

/// <summary>
/// Removes a corpse <see cref="bodyStayTime"/> seconds of game time after the remover was enabled. It only
/// counts while its object is no living NPC, so a remover left enabled on a zombie waits for the zombie's death.
/// </summary>
public sealed class CorpseCleaner : Behaviour
{
    /// <summary>Seconds the corpse stays.</summary>
    public float bodyStayTime = 15f;

    [Transient] public float countFrom;

    protected override void OnEnable() => countFrom = Time.time;

    protected override void Update()
    {
        if (GetComponent<CharacterDamage>() is { hitPoints: > 0f })
        {
            countFrom = Time.time;
            return;
        }
        if (Time.time >= countFrom + bodyStayTime) SceneObject.Destroy(SceneObject);
    }
}
