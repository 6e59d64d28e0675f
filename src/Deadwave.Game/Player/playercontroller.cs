using System.Globalization;

// The controller keeps its lower-case class name, the one scene files use.
#pragma warning disable CS8981

namespace Deadwave.Game;

/// <summary>
/// The game's own first-person character controller: walking relative to the view's yaw, running,
/// crouching (only with head room), jumping with a cooldown, gravity, ladder climbing, footstep loops,
/// take-off and landing sounds, fall damage, hit points with regeneration, the rounded read-out, the pain
/// flash, a camera kick on damage, and death into a corpse. It sits on the player object beside the
/// capsule <see cref="CharacterController"/>, the <see cref="ControllerLook"/> and the
/// <see cref="ControllerWeaponSelector"/>.
/// <para>
/// Input: the raw axes "Horizontal" and "Vertical", the buttons "Crouch" (pressed this frame), "Jump" (held)
/// and "Fire2" (held: run).
/// </para>
/// </summary>
[RequiresComponent(typeof(CharacterController))]
public sealed class playercontroller : Behaviour
{
    public bool respondstoInput = true;

    /// <summary>The view whose yaw sets the movement frame.</summary>
    public Transform? mycamera;

    /// <summary>A helper turned to the view's yaw every frame (made on creation).</summary>
    [Transient] public Transform? reference;

    /// <summary>Upward speed a jump gives.</summary>
    public float jumpHeight = 2f;

    /// <summary>Jump cooldown; it restarts with every jump and every airborne frame.</summary>
    public float jumpinterval = 1.5f;

    /// <summary>Game time from which the next jump is allowed.</summary>
    public float nextjump = 1.2f;

    public float maxhitpoints = 1000f;
    public float hitpoints = 1000f;

    /// <summary>Hit points regained per second below the maximum.</summary>
    public float regen = 100f;

    public Text? healthtext;

    /// <summary>Hurt sounds; slot 0 holds the one played last, so it never plays twice in a row.</summary>
    public AudioClip?[] hurtsounds = [];

    /// <summary>Full-screen overlay whose alpha follows the hit points lost.</summary>
    public Image? painflashtexture;

    public float alpha;

    /// <summary>The object whose look component gets the "dorecoil" kick when the player is hurt.</summary>
    public Transform? recoilCamera;

    public float gravity = 20f;
    public float rotatespeed = 4f;

    /// <summary>Ground speed now: walking, running or crouching.</summary>
    [Transient] public float speed;

    public float normalspeed = 4f;
    public float runspeed = 8f;
    public float crouchspeed = 1f;
    public float crouchHeight = 1f;
    [Transient] public bool crouching;
    public float normalHeight = 2f;

    /// <summary>Camera height (local) standing and crouching.</summary>
    public float camerahighposition = 1.75f;

    public float cameralowposition = 0.9f;
    [Transient] public float cameranewpositionY;
    [Transient] public Vector3 cameranewposition;
    [Transient] public float cameranextposition;

    /// <summary>Damping time of the animators' "speed".</summary>
    public float dampTime = 2f;

    public float moveAmount;
    public float smoothSpeed = 2f;
    [Transient] public Vector3 forward = Vector3.Forward;

    /// <summary>Velocity handed to the capsule, per second.</summary>
    [Transient] public Vector3 moveDirection;

    [Transient] public Vector3 right;
    public float movespeed;

    /// <summary>The capsule's velocity in the player's own axes.</summary>
    [Transient] public Vector3 localvelocity;

    /// <summary>Inside a ladder volume (set by <see cref="Ladders"/>).</summary>
    [Transient] public bool climbladder;

    [Transient] public Quaternion ladderRotation = Quaternion.Identity;

    /// <summary>The point of the ladder line at the player's height.</summary>
    [Transient] public Vector3 ladderposition;

    /// <summary>The direction that faces the ladder.</summary>
    [Transient] public Vector3 ladderforward;

    /// <summary>Unit vector from the ladder's bottom to its top.</summary>
    [Transient] public Vector3 climbdirection;

    public float climbspeed = 2f;
    [Transient] public bool canclimb = true;

    /// <summary>Pull toward the ladder line.</summary>
    [Transient] public Vector3 addVector;

    [Transient] public bool running;
    [Transient] public bool canrun = true;

    /// <summary>Looping movement sounds; also the jump sound.</summary>
    public AudioSource? myAudioSource;

    /// <summary>Hurt, landing and take-off sounds.</summary>
    public AudioSource? myAudioSource2;

    public AudioClip? walkloop;
    public AudioClip? runloop;
    public AudioClip? crouchloop;
    public AudioClip? climbloop;
    public AudioClip? jumpclip;
    public AudioClip? landclip;
    [Transient] public Vector3 targetDirection;
    [Transient] public bool canrun2 = true;
    public bool hideselectedweapon;
    [Transient] public Vector3 targetVelocity;

    /// <summary>Fall damage factor: a landing after more than <see cref="falltreshold"/> seconds in the air costs air time × this × 2. 0: no fall damage.</summary>
    public float falldamage;

    /// <summary>Seconds since leaving the ground.</summary>
    [Transient] public float airTime;

    public float falltreshold = 2f;
    [Transient] public bool prevGrounded;

    /// <summary>The corpse left where the player dies.</summary>
    public Transform? Deadplayer;

    /// <summary>The object whose animator gets the weapon animation parameters.</summary>
    public Transform? weaponroot;

    [Transient] public Animator? weaponanimator;

    /// <summary>The object whose animator gets the head animation parameters.</summary>
    public Transform? head;

    [Transient] public Animator? headanimator;

    /// <summary>Layers that block crouching down and standing up.</summary>
    public LayerMask mask;

    [Transient] public CharacterController? controller;
    [Transient] public ControllerLook? rotatescript;
    [Transient] public ControllerWeaponSelector? inventory;

    /// <summary>Game time before which no landing sound plays.</summary>
    [Transient] public float nextcheck;

    /// <summary>Length of the head-room ray above the player's feet.</summary>
    public const float HeadRoom = 2.2f;

    /// <summary>The hit points the pain flash measures against (it does not follow <see cref="maxhitpoints"/>).</summary>
    private const float PainFlashScale = 1000f;

    protected override void Awake()
    {
        reference = new SceneObject(SceneObject.Name + " reference").Transform;
        weaponanimator = AnimatorOn(weaponroot, nameof(weaponroot));
        headanimator = AnimatorOn(head, nameof(head));
        controller = GetComponent<CharacterController>();
        rotatescript = GetComponent<ControllerLook>();
        inventory = GetComponent<ControllerWeaponSelector>();
    }

    protected override void Start()
    {
        if (controller == null)
            Log.Error($"playercontroller on {SceneObject.Path}: the player object has no CharacterController; the player cannot move.", this);
        if (!mycamera.Exists())
            Log.Warning($"playercontroller on {SceneObject.Path}: mycamera is not set; movement follows the player's own facing.", this);
        if (hurtsounds.Length == 1)
            Log.Warning($"playercontroller on {SceneObject.Path}: hurtsounds holds one clip; at least two are needed, so no hurt sound plays.", this);
        speed = normalspeed;
        painflashtexture?.CrossFadeAlpha(0f, 0f, true);
        cameranextposition = camerahighposition;
    }

    protected override void OnDestroy()
    {
        if (reference.Exists()) SceneObject.Destroy(reference.SceneObject);
    }

    protected override void Update()
    {
        if (controller == null || !controller.Exists()) return;
        float dt = Time.DeltaTime;
        float time = Time.time;

        // The movement frame follows the view's yaw.
        float yaw = mycamera.Exists() ? mycamera.EulerAngles.Y : Transform.EulerAngles.Y;
        reference!.EulerAngles = new Vector3(0f, yaw, 0f);
        forward = reference.Forward;
        right = new Vector3(forward.Z, 0f, -forward.X);
        float h = PlayInput.GetEngineAxisRaw(InputNames.Horizontal);
        float v = PlayInput.GetEngineAxisRaw(InputNames.Vertical);
        localvelocity = Transform.InverseTransformDirection(controller.Velocity);
        bool grounded = controller.IsGrounded;

        if (climbladder && !grounded && canclimb)
            Climb(v);
        else
            Walk(h, v, grounded, time, dt);

        // Death replaces the player by the corpse at the end of this frame.
        if (hitpoints <= 0f) Die();

        // Camera height and animation parameters.
        Camera? main = Camera.Main;
        if (main != null) cameranewpositionY = Mathf.Lerp(main.Transform.LocalPosition.Y, cameranextposition, dt * 4f);
        float movement = localvelocity.Length();
        foreach (Animator? animator in (ReadOnlySpan<Animator?>)[weaponanimator, headanimator])
        {
            if (!animator.Exists()) continue;
            animator.SetBool("grounded", grounded);
            animator.SetFloat("speed", movement, dampTime, 0.1f);
        }
        if (main != null)
        {
            Vector3 local = main.Transform.LocalPosition;
            cameranewposition = new Vector3(local.X, cameranewpositionY, local.Z);
            main.Transform.LocalPosition = cameranewposition;
        }

        // Move the capsule by this frame's share of the velocity.
        controller.Move(moveDirection * dt);

        // Take-off and landing.
        bool nowGrounded = controller.IsGrounded;
        if (prevGrounded && !nowGrounded)
        {
            myAudioSource2?.PlayOneShot(jumpclip);
        }
        else if (!prevGrounded && nowGrounded)
        {
            if (airTime > falltreshold) Damage(airTime * falldamage * 2f);
            if (!MovementSoundPlaying && time > nextcheck) myAudioSource2?.PlayOneShot(landclip);
            nextcheck = time + 0.8f;
        }
        prevGrounded = nowGrounded;

        // Regeneration, read-out, pain flash.
        if (hitpoints < maxhitpoints) hitpoints += regen * dt;
        if (healthtext != null) healthtext.Content = ReadOut(hitpoints);
        painflashtexture?.CrossFadeAlpha(1f - hitpoints / PainFlashScale, 0.5f, false);
    }

    private void Climb(float v)
    {
        if (inventory != null) inventory.hideWeapons = true;
        airTime = 0f;
        crouching = false;

        if (Moving) LoopMovementSound(climbloop);
        else myAudioSource?.Stop();

        Vector3 offset = ladderposition - Transform.Position;
        addVector = offset.Length() > 0.05f ? offset.Normalized : Vector3.Zero;

        if (rotatescript != null)
        {
            rotatescript.climbing = true;
            rotatescript.ladderForward = ladderforward;
        }
        moveDirection = ((v * climbdirection).Normalized + addVector) * climbspeed;
    }

    private void Walk(float h, float v, bool grounded, float time, float dt)
    {
        if (inventory != null) inventory.hideWeapons = false;
        if (rotatescript != null) rotatescript.climbing = false;

        targetDirection = (h * right + v * forward).Normalized;
        targetVelocity = targetDirection;

        if (grounded)
        {
            airTime = 0f;
            if (PlayInput.GetEngineButtonDown(InputNames.Crouch)) crouchcheck();

            float height = crouching ? crouchHeight : normalHeight;
            // Changing the capsule rebuilds its shape: only write when the posture changed.
            if (controller!.Height != height) controller.Height = height;
            var centre = new Vector3(0f, height * 0.5f, 0f);
            if (controller.Center != centre) controller.Center = centre;
            canrun = canrun2 = canclimb = !crouching;
            cameranextposition = crouching ? cameralowposition : camerahighposition;

            if (PlayInput.GetEngineButton(InputNames.Jump) && nextjump < time)
            {
                nextjump = time + jumpinterval;
                moveDirection.Y = jumpHeight;
                myAudioSource?.PlayOneShot(jumpclip);
                SetJump(true);
                if (crouching) crouchcheck();
            }
            else
            {
                SetJump(false);
            }

            // Footsteps: the loop follows the speed chosen last frame.
            if (Moving)
            {
                AudioClip? current = myAudioSource?.Clip;
                if (speed == runspeed)
                {
                    if (current == walkloop || current == crouchloop) LoopMovementSound(runloop);
                }
                else if (speed != crouchspeed)
                {
                    LoopMovementSound(walkloop);
                }
                else if (current == walkloop || current == runloop)
                {
                    LoopMovementSound(crouchloop);
                }
                LoopMovementSound(myAudioSource?.Clip);
            }
            else
            {
                myAudioSource?.Pause();
            }
        }
        else
        {
            airTime += dt;
            moveDirection.Y -= gravity * dt;
            nextjump = time + jumpinterval;
            myAudioSource?.Pause();
        }

        running = PlayInput.GetEngineButton(InputNames.Fire2) && canrun && canrun2 && localvelocity.Z > 0.5f;
        speed = running ? runspeed : crouching ? crouchspeed : normalspeed;

        if (respondstoInput)
        {
            targetVelocity *= speed;
            moveDirection.X = targetVelocity.X;
            moveDirection.Z = targetVelocity.Z;
        }
        else
        {
            moveDirection.X = 0f;
            moveDirection.Z = 0f;
        }
    }

    /// <summary>Moving at a tenth of the ground speed or more (a zero speed never counts as moving).</summary>
    private bool Moving => localvelocity.Length() / speed >= 0.1f;

    private bool MovementSoundPlaying => myAudioSource != null && myAudioSource.IsPlaying;

    /// <summary>
    /// Puts <paramref name="clip"/> on the movement source and makes sure it loops. A different clip replaces
    /// the one playing (it starts from its beginning); the same clip keeps playing where it is.
    /// </summary>
    private void LoopMovementSound(AudioClip? clip)
    {
        if (myAudioSource == null) return;
        if (myAudioSource.Clip != clip)
        {
            myAudioSource.Stop();
            myAudioSource.Clip = clip;
        }
        if (!myAudioSource.IsPlaying)
        {
            myAudioSource.Loop = true;
            myAudioSource.Play();
        }
    }

    private void SetJump(bool value)
    {
        if (weaponanimator.Exists()) weaponanimator.SetBool("jump", value);
        if (headanimator.Exists()) headanimator.SetBool("jump", value);
    }

    private void Die()
    {
        if (Deadplayer.Exists()) SceneObject.Instantiate(Deadplayer, Transform.Position, Transform.Rotation);
        else Log.Warning($"playercontroller on {SceneObject.Path}: the player died but Deadplayer is not set; no corpse is left.", this);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Toggles crouching when nothing of <see cref="mask"/> is within 2.2 above the player's feet.</summary>
    public void crouchcheck()
    {
        if (!Physics.Raycast(Transform.Position, Vector3.Up, HeadRoom, mask)) crouching = !crouching;
    }

    /// <summary>
    /// The player is hurt: the camera kicks by a third of the damage, a hurt sound plays unless the movement
    /// source is playing, and the hit points drop. Also the receiver of the "Damage" message.
    /// </summary>
    public void Damage(float damage)
    {
        if (recoilCamera.Exists()) recoilCamera.SceneObject.SendMessage("dorecoil", damage / 3f);
        if (!MovementSoundPlaying && hitpoints >= 0f) PlayHurtSound();
        hitpoints -= damage;
    }

    private void PlayHurtSound()
    {
        // Slot 0 holds the last one played; with fewer than two clips there is nothing to pick from.
        if (hurtsounds.Length < 2) return;
        int a = Rng.Range(1, hurtsounds.Length);
        AudioClip? clip = hurtsounds[a];
        if (myAudioSource2 != null)
        {
            myAudioSource2.Pitch = 0.9f + Rng.Value * 0.1f;
            myAudioSource2.PlayOneShot(clip);
        }
        hurtsounds[a] = hurtsounds[0];
        hurtsounds[0] = clip;
    }

    /// <summary>The read-out: a tenth of the hit points, rounded to the nearest integer with halves to the even neighbour.</summary>
    public static string ReadOut(float hitPoints)
    {
        double tenth = Math.Round(hitPoints / 10f, MidpointRounding.ToEven);
        // Written through an integer so a small negative value shows as 0, not "-0".
        return ((long)tenth).ToString(CultureInfo.InvariantCulture);
    }

    private Animator? AnimatorOn(Transform? target, string field)
    {
        if (!target.Exists()) return null;
        Animator? animator = target.GetComponent<Animator>();
        if (animator == null)
            Log.Warning($"playercontroller on {SceneObject.Path}: {field} ({target.SceneObject.Path}) has no Animator; its animation parameters are not set.", this);
        return animator;
    }
}
