using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// Dissolves a dead body: the own material's "_Progress" is <see cref="minDissolve"/> / <see cref="maxDissolve"/>,
/// and once started <see cref="minDissolve"/> drops by 5 every 0.5 s until the object is destroyed.
/// </summary>
[RequiresComponent(typeof(SkinnedMeshRenderer))]
public sealed class DissolveMaterial : Behaviour
{
    public const string ProgressProperty = "_Progress";

    [Transient] public SkinnedMeshRenderer? rend;
    public float maxDissolve;
    public float minDissolve;

    protected override void Start()
    {
        rend = GetComponent<SkinnedMeshRenderer>();
        if (rend == null) Log.Warning($"DissolveMaterial on {SceneObject.Path} has no SkinnedMeshRenderer to dissolve.", this);
        if (maxDissolve == 0f) Log.Warning($"DissolveMaterial on {SceneObject.Path}: maxDissolve is 0, so the dissolve progress is undefined.", this);
        ApplyProgress();
    }

    /// <summary>Starts dissolving (a dying zombie's event calls this); every call adds another chain of steps.</summary>
    public void _dissolveMaterial() => StartRoutine(Dissolve());

    private IEnumerator Dissolve()
    {
        yield return new WaitForSeconds(0.5f);
        minDissolve -= 5f;
        ApplyProgress();
        StartRoutine(Dissolve());
    }

    private void ApplyProgress()
    {
        if (rend.Exists()) rend.Material.SetFloat(ProgressProperty, minDissolve / maxDissolve);
    }
}
