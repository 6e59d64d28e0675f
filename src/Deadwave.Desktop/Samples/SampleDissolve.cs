using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>Drives the "_Progress" dissolve of its renderer's own material back and forth between two amounts.</summary>
public sealed class SampleDissolve : Behaviour
{
    public float From = 0.2f;
    public float To = 0.7f;
    public float Seconds = 4f;

    private Renderer? target;

    protected override void Start()
    {
        target = GetComponent<Renderer>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (target == null) return;
        float t = Mathf.PingPong(Time.time / Math.Max(0.01f, Seconds) * 2f, 1f);
        target.Material.SetFloat("_Progress", Mathf.Lerp(From, To, t));
    }
}
