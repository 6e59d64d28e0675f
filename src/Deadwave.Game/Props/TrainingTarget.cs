using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// A practice target that counts the hits it takes: shots of the own weapons (their "ChangeHealth"), crossbow
/// bolts and other kit hits. A beam or a flame stream touching it counts once per <see cref="hitInterval"/>, so
/// one sweep is one hit. It never breaks; its number shows on <see cref="counter"/> and it flashes when hit.
/// </summary>
public sealed class TrainingTarget : PropDamageReceiver
{
    /// <summary>Seconds within which further damage is the same hit.</summary>
    public float hitInterval = 0.3f;

    /// <summary>A 3D text that shows the count.</summary>
    public TextMesh? counter;

    /// <summary>Lit up for a moment on every hit.</summary>
    public SceneObject? flash;

    public float flashSeconds = 0.25f;

    [Transient] public int hits;
    private float lastHit = float.NegativeInfinity;

    protected override void Start()
    {
        if (flash.Exists()) flash.SetActive(false);
        Show();
    }

    public override void ApplyDamage(float damage) => Hit();

    /// <summary>Own weapons report their damage as a health change (negative).</summary>
    public void ChangeHealth(float change)
    {
        if (change < 0f) Hit();
    }

    private void Hit()
    {
        if (Time.time - lastHit < hitInterval) return;
        lastHit = Time.time;
        hits++;
        Show();
        if (!flash.Exists()) return;
        flash.SetActive(true);
        CancelInvoke(nameof(EndFlash));
        Invoke(nameof(EndFlash), flashSeconds);
    }

    private void EndFlash()
    {
        if (flash.Exists()) flash.SetActive(false);
    }

    private void Show()
    {
        if (counter.Exists()) counter.Text = hits.ToString(CultureInfo.InvariantCulture);
    }
}
