namespace Deadwave.Game;

/// <summary>Enables another trigger the first time anything enters this one; nothing disables it again.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate.Exists()) triggerToActivate.Enabled = true;
        else Log.Warning($"EdgeClimbTriggerActivate on {SceneObject.Path}: triggerToActivate is not set.", this);
    }
}
