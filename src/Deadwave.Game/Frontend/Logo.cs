using System.Collections;

namespace Deadwave.Game;

/// <summary>The splash scene: shows what the scene shows for <see cref="delayTime"/> seconds, then loads "MainMenu".</summary>
public sealed class Logo : Behaviour
{
    public const string MenuScene = "MainMenu";

    /// <summary>Seconds of game time before the menu loads.</summary>
    public float delayTime = 1.5f;

    /// <summary>Logo variants by language; the splash shows whatever its scene shows.</summary>
    public Sprite? ruLogo;
    public SceneObject? Frlogo;
    public SceneObject? Enlogo;

    protected override void Start() => StartRoutine(Splash());

    private IEnumerator Splash()
    {
        yield return new WaitForSeconds(delayTime);
        SceneManager.LoadScene(MenuScene);
    }
}
