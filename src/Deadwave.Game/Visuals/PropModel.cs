namespace Deadwave.Game;

/// <summary>Builds its <see cref="Prop"/>'s model below its object on creation (for scene files and templates).</summary>
public sealed class PropModel : Behaviour
{
    public PropLook Prop = PropLook.Crate;

    /// <summary>A lamp post builds its light; clear it when the scene gives the lamp a light of its own (a flickering one).</summary>
    public bool WithLight = true;

    protected override void Awake()
    {
        if (SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length > 0) return;
        SceneObject model = PropBuilder.Build(Prop, Transform, WithLight);
        // The parts join this object directly, so its path names the prop and nothing nests twice.
        foreach (Transform part in model.Transform.Children.ToArray()) part.SetParent(Transform, worldPositionStays: false);
        SceneObject.Destroy(model);
    }
}
