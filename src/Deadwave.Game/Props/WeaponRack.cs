namespace Deadwave.Game;

/// <summary>
/// A rack holding one of the trainee's weapons: standing in its trigger volume shows <see cref="prompt"/>, and
/// the "Use" button puts the rack's weapon in hand through the <see cref="armoury"/>.
/// </summary>
public sealed class WeaponRack : Behaviour
{
    public TrainingArmoury? armoury;

    /// <summary>The armoury's index of the weapon this rack holds.</summary>
    public int slot;

    /// <summary>Shown while the player stands at the rack ("E: take the rail gun").</summary>
    public SceneObject? prompt;

    [Transient] public bool playerNear;

    protected override void Start()
    {
        if (prompt.Exists()) prompt.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => Near(other, true);
    protected override void OnTriggerExit(Collider other) => Near(other, false);

    private void Near(Collider other, bool near)
    {
        if (other.GetComponent<playercontroller>() == null) return;
        playerNear = near;
        if (prompt.Exists()) prompt.SetActive(near);
    }

    protected override void Update()
    {
        if (!playerNear || Time.TimeScale <= 0f || !PlayInput.GetButtonDown("Use")) return;
        if (armoury.Exists()) armoury.Take(slot);
        else Log.Warning($"WeaponRack on {SceneObject.Path}: armoury is not set; nothing to take.", this);
    }
}
