namespace Deadwave.Game;

/// <summary>
/// The player's body on layer 11: moves its <see cref="CharacterController"/> capsule, turns it with the
/// mouse and carries the view (the camera rig, a child of the body) and the lean object.
/// <para>
/// Controls (through <see cref="TouchInput"/>, so on-screen buttons drive them too): "Horizontal" and
/// "Vertical" walk (4 m/s), "Fire2" (Shift) runs forward (7 m/s), "Crouch" (C) toggles crouching (2 m/s,
/// a lower capsule), "Prone" (Z) toggles lying prone (1 m/s, lower still), "Jump" (Space) jumps 1.2 m, and
/// holding "Lean" (Alt) turns A and D from strafing into leaning left and right. "Mouse X" turns the body,
/// "Mouse Y" tilts the view (clamped). Standing up needs head room. The lean moves the lean object (the
/// upper body, with its collider on layer 20) and the view sideways — less when a wall is in the way — and
/// rolls the view; <see cref="leanAmount"/> is the signed lean, −1 left to 1 right.
/// </para>
/// <para>
/// The body carries two views: the kit's camera rig and the game's own weapon rig (<see cref="ownRigView"/>).
/// The motor drives while either is on, and tilts, raises and leans whichever of the two is on; with neither
/// on (the own character controller's scenes) it leaves the body alone. It keeps the cursor locked while the player is alive and the game runs (time scale above 0, no result
/// panel up) and frees it otherwise. When the avatar dies the controls stop.
/// </para>
/// </summary>
public sealed class PlayerMotor : Behaviour
{
    /// <summary>The body capsule (layer 11); the one on this object when not set.</summary>
    public CharacterController? capsule;

    /// <summary>Stands for the upper body while leaning.</summary>
    public Transform? leanObject;

    /// <summary>The lean object's collider (layer 20).</summary>
    public Collider? leanCollider;

    /// <summary>The kit's camera rig (the view); found below the body when not set.</summary>
    public CameraRig? cameraRig;

    /// <summary>The view of the game's own weapon rig (its root, with the camera), switched against the kit rig.</summary>
    public Transform? ownRigView;

    public float walkSpeed = 4f;
    public float runSpeed = 7f;
    public float crouchSpeed = 2f;
    public float proneSpeed = 1f;

    /// <summary>Height of a jump (m).</summary>
    public float jumpHeight = 1.2f;

    /// <summary>How fast the walking speed is reached on the ground, and in the air (m/s²).</summary>
    public float acceleration = 40f;
    public float airAcceleration = 8f;

    /// <summary>Capsule heights while crouching and lying prone (standing: the capsule's own height).</summary>
    public float crouchHeight = 1.2f;
    public float proneHeight = 0.7f;

    /// <summary>How fast the view moves to a new posture's height (m/s).</summary>
    public float postureSpeed = 4f;

    /// <summary>Degrees of turn per unit of the mouse axes.</summary>
    public float lookSensitivity = 1.5f;

    /// <summary>The view tilts at most this far up and down (degrees).</summary>
    public float pitchLimit = 85f;

    /// <summary>Sideways reach of a full lean (m), its roll of the view (degrees), and how fast it goes (per second).</summary>
    public float leanDistance = 0.4f;
    public float leanAngle = 12f;
    public float leanSpeed = 5f;

    /// <summary>Signed lean, -1 (left) .. 1 (right); 0 upright.</summary>
    [Transient] public float leanAmount;

    [Transient] public bool crouched;
    [Transient] public bool prone;
    [Transient] public bool sprintActive;

    /// <summary>Game time of the last drop of a carried object (nothing is carried: long ago).</summary>
    [Transient] public float dropTime = -100f;

    /// <summary>Tilt of the view, degrees (positive looks down).</summary>
    [Transient] public float pitch;

    /// <summary>Velocity the motor moves the body with (m/s).</summary>
    [Transient] public Vector3 velocity;

    /// <summary>Levels and props that block standing up and leaning (not the player, not NPCs).</summary>
    private const int BlockMask = GameLayers.PlayerShotMask & ~GameLayers.NpcMask;

    private PlayerAvatar? avatar;
    private float standingHeight = 2f;
    private float feet;
    private Vector3 viewRest;
    private Vector3 ownViewRest;
    private Vector3 leanRest;
    private float viewHeight;
    private float yaw;

    protected override void Awake()
    {
        capsule ??= GetComponent<CharacterController>();
        cameraRig ??= GetComponentInChildren<CameraRig>(true);
        avatar = GetComponent<PlayerAvatar>();
        if (SceneObject.Layer != GameLayers.PlayerBody)
            Log.Warning($"PlayerMotor on {SceneObject.Path}: the player body is on layer {SceneObject.Layer}, not {GameLayers.PlayerBody}; NPCs look for it there.", this);
        if (capsule.Exists())
        {
            standingHeight = capsule.Height;
            feet = capsule.Center.Y - capsule.Height * 0.5f;
            if (leanCollider.Exists()) Physics.IgnoreCollision(capsule, leanCollider);
        }
        else Log.Error($"PlayerMotor on {SceneObject.Path} has no CharacterController to move.", this);
        if (cameraRig.Exists())
        {
            viewRest = cameraRig.View.LocalPosition;
            viewHeight = viewRest.Y;
        }
        if (ownRigView.Exists())
        {
            ownViewRest = ownRigView.LocalPosition;
            if (!cameraRig.Exists())
            {
                viewRest = ownViewRest;
                viewHeight = viewRest.Y;
            }
        }
        if (leanObject.Exists()) leanRest = leanObject.LocalPosition;
        yaw = Transform.EulerAngles.Y;
    }

    /// <summary>The kit rig is on, or the own rig is (or there is no rig to ask), so this motor drives the body.</summary>
    [Transient] public bool Driving => KitRigOn || OwnRigOn || (!cameraRig.Exists() && !ownRigView.Exists());

    private bool KitRigOn => cameraRig.Exists() && cameraRig.SceneObject.ActiveInHierarchy;

    private bool OwnRigOn => ownRigView.Exists() && ownRigView.SceneObject.ActiveInHierarchy;

    [Transient] public bool Dead => avatar.Exists() && avatar.isDead;

    [Transient] public float CurrentHeight => capsule.Exists() ? capsule.Height : standingHeight;

    protected override void Update()
    {
        if (!Driving || !capsule.Exists()) return;
        if (Dead)
        {
            sprintActive = false;
            leanAmount = 0f;
            return;
        }
        // Paused: no keys count, not even posture toggles.
        if (Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;
        Look();
        Postures();

        var input = new Vector2(PlayInput.GetAxis(InputNames.Horizontal), PlayInput.GetAxis(InputNames.Vertical));
        bool leaning = PlayInput.GetButton(InputNames.Lean) && !prone;
        float leanTarget = 0f;
        if (leaning)
        {
            leanTarget = MathF.Sign(input.X);
            input.X = 0f;
        }
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);

        bool grounded = capsule.IsGrounded;
        sprintActive = PlayInput.GetButton(InputNames.Fire2) && input.Y > 0.1f && !crouched && !prone;
        float speed = prone ? proneSpeed : crouched ? crouchSpeed : sprintActive ? runSpeed : walkSpeed;
        Vector3 wish = (Transform.Right * input.X + Transform.Forward * input.Y).Horizontal * speed;
        var horizontal = Vector3.MoveTowards(velocity.Horizontal, wish, (grounded ? acceleration : airAcceleration) * dt);
        float vertical = velocity.Y;
        if (grounded && vertical < 0f) vertical = -1f;
        if (grounded && PlayInput.GetButtonDown(InputNames.Jump)) vertical = Jump(vertical);
        // Moved by the mean of the speeds before and after gravity, so a jump peaks at its height.
        float fall = vertical + Physics.Gravity.Y * dt;
        velocity = new Vector3(horizontal.X, fall, horizontal.Z);

        CollisionFlags hit = capsule.Move(new Vector3(horizontal.X, (vertical + fall) * 0.5f, horizontal.Z) * dt);
        if ((hit & CollisionFlags.Above) != 0 && velocity.Y > 0f) velocity.Y = 0f;
        if (dt > 0f) velocity = new Vector3(capsule.Velocity.X, velocity.Y, capsule.Velocity.Z);

        Lean(leanTarget, dt);
        PlaceView(dt);
    }

    protected override void LateUpdate()
    {
        if (!Driving) return;
        bool resultUp = GameManager.instance is { ResultPanelShown: true };
        App.CursorLocked = !Dead && Time.TimeScale > 0f && !resultUp;
    }

    // ---------------------------------------------------------------- look

    private void Look()
    {
        yaw += Input.GetAxis(InputNames.MouseX) * lookSensitivity;
        pitch = Math.Clamp(pitch - Input.GetAxis(InputNames.MouseY) * lookSensitivity, -pitchLimit, pitchLimit);
        Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
    }

    // ---------------------------------------------------------------- postures

    private void Postures()
    {
        if (PlayInput.GetButtonDown(InputNames.Crouch))
        {
            if (crouched) TryPosture(false, false);
            else TryPosture(true, false);
        }
        if (PlayInput.GetButtonDown(InputNames.Prone))
        {
            if (prone)
            {
                if (!TryPosture(false, false)) TryPosture(true, false);
            }
            else TryPosture(false, true);
        }
    }

    /// <summary>The upward speed after the jump key: a jump when standing; from the floor it first gets the player up.</summary>
    private float Jump(float vertical)
    {
        if (prone)
        {
            TryPosture(true, false);
            return vertical;
        }
        if (crouched)
        {
            TryPosture(false, false);
            return vertical;
        }
        return MathF.Sqrt(2f * MathF.Abs(Physics.Gravity.Y) * jumpHeight);
    }

    /// <summary>Changes posture when there is head room for it; returns whether it changed.</summary>
    private bool TryPosture(bool crouch, bool lie)
    {
        if (!capsule.Exists()) return false;
        // A capsule is never shorter than its width.
        float height = Math.Max(lie ? proneHeight : crouch ? crouchHeight : standingHeight, 2f * capsule.Radius);
        if (height > capsule.Height + 1e-4f && !HeadRoom(height)) return false;
        crouched = crouch && !lie;
        prone = lie;
        capsule.Height = height;
        capsule.Center = new Vector3(capsule.Center.X, feet + height * 0.5f, capsule.Center.Z);
        return true;
    }

    private bool HeadRoom(float height)
    {
        float radius = capsule!.Radius;
        Vector3 top = Transform.Position + Vector3.UnitY * (feet + capsule.Height - radius);
        return !Physics.SphereCast(top, radius * 0.9f, Vector3.UnitY, out _, height - capsule.Height, BlockMask);
    }

    // ---------------------------------------------------------------- lean and view

    private void Lean(float target, float dt)
    {
        if (target != 0f)
        {
            // Lean no further than the wall beside the head allows.
            Vector3 head = Transform.TransformPoint(new Vector3(viewRest.X, viewHeight, viewRest.Z));
            if (Physics.SphereCast(head, 0.15f, Transform.Right * target, out RaycastHit wall, leanDistance, BlockMask))
                target *= Mathf.Clamp01(wall.Distance / leanDistance);
        }
        leanAmount = Mathf.MoveTowards(leanAmount, target, leanSpeed * dt);
    }

    private void PlaceView(float dt)
    {
        float eyeBelowTop = feet + standingHeight - viewRest.Y;
        float target = Math.Max(feet + 0.2f, feet + CurrentHeight - eyeBelowTop);
        viewHeight = Mathf.MoveTowards(viewHeight, target, postureSpeed * dt);
        float side = leanAmount * leanDistance;
        Quaternion tilt = Quaternion.Euler(pitch, 0f, -leanAmount * leanAngle);
        if (KitRigOn || (cameraRig.Exists() && !OwnRigOn))
        {
            Transform view = cameraRig!.View;
            view.LocalPosition = new Vector3(viewRest.X + side, viewHeight, viewRest.Z);
            view.LocalRotation = tilt;
        }
        if (OwnRigOn)
        {
            // The own rig stands where the kit's view rests; it follows the same height, lean and tilt.
            float rise = viewHeight - viewRest.Y;
            ownRigView!.LocalPosition = new Vector3(ownViewRest.X + side, ownViewRest.Y + rise, ownViewRest.Z);
            ownRigView.LocalRotation = tilt;
        }
        if (leanObject.Exists())
            leanObject.LocalPosition = new Vector3(leanRest.X + side, leanRest.Y + viewHeight - viewRest.Y, leanRest.Z);
    }
}
