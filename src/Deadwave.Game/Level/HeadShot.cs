using System.Collections;

namespace Deadwave.Game;

/// <summary>Shows the head-shot banner for 1 s, from the frame after a head-shot kill.</summary>
public sealed class HeadShot : Behaviour
{
    public static HeadShot? instance;

    /// <summary>The banner object.</summary>
    public SceneObject? headshot;

    protected override void Awake() => instance = this;

    /// <summary>Shows the banner; every call runs its own timer, so an earlier one can hide a later banner early.</summary>
    public void HeadShotPanel() => StartRoutine(Banner());

    private IEnumerator Banner()
    {
        yield return new WaitForSeconds(0f);
        if (headshot.Exists()) headshot.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (headshot.Exists()) headshot.SetActive(false);
    }
}
