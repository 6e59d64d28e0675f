namespace Deadwave.Game;

/// <summary>
/// An object that breaks apart when its hit points run out: a copy of <see cref="brokenTemplate"/> (its
/// pieces) takes its place, the pieces' loose bodies are scattered a little, and the object is switched off.
/// </summary>
public sealed class BreakableObjectReceiver : PropDamageReceiver
{
    /// <summary>The pieces (optional; without them the object just disappears).</summary>
    public SceneObject? brokenTemplate;

    public AudioClip? breakSound;

    /// <summary>Impulse that scatters each loose piece.</summary>
    public float scatterForce = 1.5f;

    protected override void OnSpent()
    {
        Vector3 centre = Transform.Position;
        if (brokenTemplate != null)
        {
            SceneObject pieces = SceneObject.Instantiate(brokenTemplate, centre, Transform.Rotation);
            foreach (Rigidbody piece in pieces.GetComponentsInChildren<Rigidbody>())
            {
                if (piece.IsKinematic) continue;
                Vector3 away = (piece.Transform.Position - centre).Normalized;
                piece.AddForce((away + Vector3.UnitY * 0.5f + Rng.InsideUnitSphere * 0.3f) * scatterForce, ForceMode.Impulse);
            }
        }
        PositionalSound.Play(breakSound, centre);
        SceneObject.SetActive(false);
    }
}
