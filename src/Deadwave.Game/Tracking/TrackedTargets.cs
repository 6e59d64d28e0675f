namespace Deadwave.Game;

/// <summary>
/// Puts the level's targets on the tracking HUD. In a mission level the last zombies still to be killed are
/// marked, at the screen edge while out of view, with their distance; ammunition boxes and dropped weapons
/// show on the compass while they are within reach. In Survival every heal brings up the heal sign in front of
/// the player, tracked with a countdown of the seconds it stays.
/// </summary>
public sealed class TrackedTargets : Behaviour
{
    /// <summary>Zombies are marked once no more than this many kills are left to win.</summary>
    public int lastZombies = 5;

    public Color zombieColour = new(1f, 0.3f, 0.22f, 1f);

    /// <summary>Pickups fade out on the compass beyond this distance, in metres.</summary>
    public float pickupDistance = 40f;

    public Color pickupColour = new(1f, 0.82f, 0.3f, 1f);

    /// <summary>The compass's face on the HUD, shown while a pickup is within <see cref="pickupDistance"/> and no
    /// tutorial hint is up: without it the compass's icons would be stray dots in a corner of the screen.</summary>
    public SceneObject? compassRing;

    /// <summary>The sign shown in the world at a Survival heal; it needs a renderer or a collider.</summary>
    public SceneObject? healSign;

    /// <summary>How long the heal sign stays, in seconds.</summary>
    public float healSignSeconds = 4f;

    public Color healColour = new(0.4f, 1f, 0.45f, 1f);

    /// <summary>Seconds between two looks for new zombies and pickups.</summary>
    public float scanInterval = 0.25f;

    private float nextScan;
    private bool healShown;

    protected override void Update()
    {
        GameManager? manager = GameManager.instance;
        if (manager != null && manager.mode == GameMode.Survival) WatchHeal(manager);
        if (Time.time < nextScan) return;
        nextScan = Time.time + scanInterval;
        if (manager != null && manager.mode == GameMode.Mission && !manager.LevelDecided && manager.LevelTarget - manager.x <= lastZombies)
            MarkZombies();
        Vector3? view = Camera.Main?.Transform.Position;
        bool pickupNear = false;
        foreach (DroppedWeapon pickup in SceneObject.FindObjectsOfType<DroppedWeapon>())
        {
            if (pickup.GetComponent<Location>() == null)
            {
                // The compass shows directions only: its icons lie close together, so texts would overlap.
                Location l = Mark(pickup.SceneObject, Location.DisplayStyleEnum.MiniCompass, pickupColour, fadeBeyond: pickupDistance);
                l.Display_1_Type = Location.DisplayTypeEnum.None;
            }
            pickupNear |= view is Vector3 at && Vector3.Distance(at, pickup.Transform.Position) < pickupDistance;
        }
        if (!compassRing.Exists()) return;
        // The first level's hints sit where the compass is; its face waits until they are closed.
        bool shown = pickupNear && SceneObject.FindObjectOfType<GamePlayTutorial>() is not { IsShown: true };
        if (compassRing.ActiveSelf != shown) compassRing.SetActive(shown);
    }

    private void MarkZombies()
    {
        foreach (CharacterDamage zombie in SceneObject.FindObjectsOfType<CharacterDamage>())
        {
            // A survivor on the player's side is no zombie to find.
            if (zombie.GetComponent<AI>() is { factionNum: 1 }) continue;
            SceneObject? anchor = Anchor(zombie.SceneObject);
            if (anchor == null) continue;
            Location? marked = anchor.GetComponent<Location>();
            if (zombie.hitPoints <= 0f)
            {
                // The dead are no longer targets.
                if (marked != null && marked.Enabled) marked.Enabled = false;
                continue;
            }
            marked ??= Mark(anchor, Location.DisplayStyleEnum.EdgeOfScreen, zombieColour, fadeBeyond: 0f);
            marked.PulsingAnimation = true;
            marked.PulsingSpeed = 0.6f;
        }
    }

    /// <summary>Where a zombie's marker sits: the highest object of its body that is drawn (above the head).</summary>
    private static SceneObject? Anchor(SceneObject zombie)
    {
        SceneObject? best = null;
        foreach (Renderer r in zombie.GetComponentsInChildren<Renderer>(true))
            if (best == null || r.Transform.Position.Y > best.Transform.Position.Y) best = r.SceneObject;
        return best;
    }

    private void WatchHeal(GameManager manager)
    {
        bool shown = manager.HealthPlus.Exists() && manager.HealthPlus.ActiveInHierarchy;
        if (shown && !healShown && healSign.Exists()) ShowHealSign();
        healShown = shown;
    }

    private void ShowHealSign()
    {
        Transform? view = Camera.Main?.Transform;
        if (view == null) return;
        Vector3 ahead = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        healSign!.Transform.Position = view.Position + ahead * 3f + Vector3.UnitY * 0.3f;
        healSign.SetActive(true);
        // A fresh marker each heal: a run-out countdown switches its location off for good.
        if (healSign.GetComponent<Location>() is { } old) SceneObject.Destroy(old);
        Location sign = Mark(healSign, Location.DisplayStyleEnum.Circular, healColour, fadeBeyond: 0f);
        sign.Display_1_Type = Location.DisplayTypeEnum.CustomText;
        sign.Display_1_Text = "+100";
        sign.Display_2_Type = Location.DisplayTypeEnum.Timer;
        sign.Display_2_Timer = healSignSeconds;
        sign.Text_2_Colour = Color.White;
        sign.PulsingAnimation = true;
        sign.PulsingSpeed = 1f;
        StopRoutine(nameof(PutAwayHealSign));
        StartRoutine(PutAwayHealSign());
    }

    private System.Collections.IEnumerator PutAwayHealSign()
    {
        yield return new WaitForSeconds(healSignSeconds + 0.5f);
        if (healSign.Exists()) healSign.SetActive(false);
    }

    private static Location Mark(SceneObject target, Location.DisplayStyleEnum style, Color colour, float fadeBeyond)
    {
        Location l = target.AddComponent<Location>();
        Texture? marker = TextureLibrary.Get("marker");
        l.DisplayIcon = marker;
        l.Minimap_Display_Icon = marker;
        l.PointerArrowIcon = TextureLibrary.Get("pointer_arrow");
        l.IconColour = colour;
        l.PointerColour = colour;
        l.Text_1_Colour = colour;
        l.Display_1_Type = Location.DisplayTypeEnum.Distance;
        l.Distance_1_Units = "m";
        l.Display_1_Text = "";
        l.Display_2_Text = "";
        l.DisplayStyle = style;
        if (fadeBeyond > 0f)
        {
            l.FadeOverDistance = true;
            l.MaxFadeDistance = fadeBeyond;
            l.FadeDistances = [new Vector2(0f, 1f), new Vector2(1f, 0f)];
        }
        return l;
    }
}
