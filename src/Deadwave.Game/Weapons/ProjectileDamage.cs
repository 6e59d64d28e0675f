namespace Deadwave.Game;

/// <summary>
/// What a projectile does where its <see cref="ProjectileFlight"/> meets something: it damages the zombie
/// or body part it hit (as the player's shot), sets off an explosive prop, pushes a rigid body, shows an
/// impact effect and may leave a bullet hole on a plain surface. With <see cref="burnTime"/> it then
/// burns on at that spot (riding along with what it hit), hurting zombies close by at every tick while it
/// fades; otherwise it is gone at once. Answers "MultiplyDamage".
/// </summary>
public sealed class ProjectileDamage : Behaviour
{

    /// <summary>Damage of the hit; "MultiplyDamage" scales it (and the burn).</summary>
    public float damage = 50f;

    /// <summary>Impulse along the flight on a rigid body that is hit.</summary>
    public float pushForce;

    /// <summary>Effect template made at the hit point, standing on the surface.</summary>
    public SceneObject? impactEffect;

    /// <summary>Name of the pool object that places a hole where the projectile hits something other than a zombie (none when empty).</summary>
    public string bulletHolePoolName = "";

    /// <summary>Seconds the projectile burns on after its hit (0: it is gone at once).</summary>
    public float burnTime;

    /// <summary>Damage per tick to every zombie within <see cref="burnRadius"/> while burning.</summary>
    public float burnDamage;

    public float burnInterval = 0.25f;
    public float burnRadius = 0.5f;
    public LayerMask burnMask = GameLayers.NpcMask;

    [Transient] public bool burning;
    [Transient] public float burnAge;

    private float nextTick;
    private Vector3 burnDirection = Vector3.UnitZ;
    private Vector3 attackerPosition;
    private Transform? attacker;
    private Vector3 startScale = Vector3.One;
    private Renderer[] renderers = [];
    private Color[] startColors = [];
    private readonly HashSet<CharacterDamage> burnt = [];

    /// <summary>Scales the damage of the hit and of the burn (a charged shot hits harder).</summary>
    public void MultiplyDamage(float factor)
    {
        damage *= factor;
        burnDamage *= factor;
    }

    /// <summary>The player as the attacker when the scene has one, else the projectile itself.</summary>
    private Transform FindAttacker() => GameManager.instance?.Playerobject is { } player && player.Exists() ? player.Transform : Transform;

    /// <summary>The flight met a collider: deal the hit, then burn or vanish.</summary>
    internal void Hit(in RaycastHit hit, Vector3 direction, Vector3 launchPosition)
    {
        SceneObject target = hit.Collider.SceneObject;
        attackerPosition = launchPosition;
        attacker = FindAttacker();
        burnDirection = direction;

        target.SendMessageUpwards("ChangeHealth", -damage);
        target.GetComponent<ExplosiveObjectReceiver>()?.ApplyDamage(damage);
        ShotDamage.Apply(target, damage, direction, launchPosition, attacker);
        if (pushForce > 0f) hit.Rigidbody?.AddForce(direction * pushForce, ForceMode.Impulse);

        Quaternion onSurface = ShotDamage.OnSurface(hit.Normal);
        if (impactEffect.Exists()) SceneObject.Instantiate(impactEffect, hit.Point, onSurface);
        bool zombie = target.GetComponent<CharacterDamage>() != null || target.GetComponent<HitZone>() != null;
        if (!zombie && bulletHolePoolName.Length > 0)
        {
            if (SceneObject.Find(bulletHolePoolName)?.GetComponent<BulletHolePool>() is { } pool) pool.PlaceBulletHole(hit.Point, onSurface);
            else Log.Warning($"{Name}: no bullet hole pool named \"{bulletHolePoolName}\" in the scene.", this);
        }

        if (burnTime > 0f)
        {
            Transform.SetParent(hit.Collider.Transform, worldPositionStays: true);
            StartBurning();
        }
        else SceneObject.Destroy(SceneObject);
    }

    /// <summary>The flight gave out in the air: burn out where it is, or vanish.</summary>
    internal void Expire()
    {
        attackerPosition = GetComponent<ProjectileFlight>()?.launchPosition ?? Transform.Position;
        attacker = FindAttacker();
        if (burnTime > 0f) StartBurning();
        else SceneObject.Destroy(SceneObject);
    }

    private void StartBurning()
    {
        burning = true;
        burnAge = 0f;
        nextTick = 0f;
        startScale = Transform.LocalScale;
        renderers = GetComponentsInChildren<Renderer>();
        startColors = renderers.Select(r => r.Material.Color).ToArray();
    }

    protected override void Update()
    {
        if (!burning) return;
        burnAge += Time.DeltaTime;
        if (burnAge >= burnTime)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        while (burnAge >= nextTick)
        {
            nextTick += MathF.Max(burnInterval, 0.01f);
            BurnTick();
        }

        // Fade: shrink and turn transparent toward the end of the burn.
        float left = 1f - burnAge / burnTime;
        Transform.LocalScale = startScale * (0.3f + 0.7f * left);
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i].Exists()) renderers[i].Material.Color = startColors[i].WithAlpha(startColors[i].A * left);
        if (left < 0.5f)
            foreach (ParticleEmitter emitter in GetComponentsInChildren<ParticleEmitter>())
                emitter.Stop();
    }

    /// <summary>Every zombie with a body part within the burn radius takes the burn damage once.</summary>
    private void BurnTick()
    {
        if (burnDamage <= 0f) return;
        burnt.Clear();
        foreach (Collider collider in Physics.OverlapSphere(Transform.Position, burnRadius, burnMask))
        {
            CharacterDamage? character = collider.SceneObject.GetComponentInParent<CharacterDamage>();
            if (character != null && burnt.Add(character))
                ShotDamage.Apply(character, burnDamage, burnDirection, attackerPosition, attacker.Exists() ? attacker : Transform);
        }
        burnt.Clear();
    }
}
