namespace Deadwave.Engine;

/// <summary>
/// Animation parameters by name, which the procedural rigs read to pose a model: integers, reals (set at
/// once or damped toward a target), flags and triggers. A trigger stays set until a reader consumes it
/// (<see cref="ConsumeTrigger"/>) or it is reset. Setting or reading an unknown name creates the parameter
/// with that kind; using a name with another kind than it was created with logs a warning once and
/// converts the value. <see cref="Speed"/> scales how fast the rig plays.
/// </summary>
public sealed class Animator : Behaviour
{
    // Each parameter's slot by name; the values, kinds and warned flags by slot. The arrays are made with the animator,
    // so that a rig reading its parameters every frame finds their values next to the animator in memory.
    private readonly Dictionary<string, int> slots = new(StringComparer.Ordinal);
    private float[] values = new float[InitialSlots];
    private AnimatorParameterType[] types = new AnimatorParameterType[InitialSlots];
    private bool[] warned = new bool[InitialSlots];

    private const int InitialSlots = 8;

    /// <summary>Playback speed of the rig (1 = normal).</summary>
    public float Speed = 1f;

    /// <summary>The parameters' names and kinds, in the order they were first used.</summary>
    [Transient] public IEnumerable<(string Name, AnimatorParameterType Type)> Parameters => slots.Select(p => (p.Key, types[p.Value]));

    public void SetFloat(string name, float value) => Write(Get(name, AnimatorParameterType.Float), value);

    /// <summary>
    /// Moves the real parameter toward <paramref name="value"/> exponentially, closing about 63 % of the gap every
    /// <paramref name="dampTime"/> seconds; <paramref name="deltaTime"/> is the time
    /// since the previous call. A damp time of 0 sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int slot = Get(name, AnimatorParameterType.Float);
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (dampTime <= 0f) values[slot] = value;
            return;
        }
        float k = 1f - MathF.Exp(-deltaTime / dampTime);
        values[slot] += (value - values[slot]) * k;
    }

    public float GetFloat(string name) => Read(Get(name, AnimatorParameterType.Float));

    public void SetInteger(string name, int value) => Write(Get(name, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => (int)Read(Get(name, AnimatorParameterType.Int));

    public void SetBool(string name, bool value) => Write(Get(name, AnimatorParameterType.Bool), value ? 1f : 0f);

    public bool GetBool(string name) => Read(Get(name, AnimatorParameterType.Bool)) != 0f;

    /// <summary>Sets a trigger; it stays set until consumed or reset.</summary>
    public void SetTrigger(string name) => Write(Get(name, AnimatorParameterType.Trigger), 1f);

    public void ResetTrigger(string name) => Write(Get(name, AnimatorParameterType.Trigger), 0f);

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool GetTrigger(string name) => Read(Get(name, AnimatorParameterType.Trigger)) != 0f;

    /// <summary>For the rig: returns whether the trigger was set, and clears it.</summary>
    public bool ConsumeTrigger(string name) => Consume(Get(name, AnimatorParameterType.Trigger));

    // The slot is found (and the arrays perhaps grown) before the array is read: `values[Get(...)]` would index the array
    // as it was before a new parameter made it grow.
    private float Read(int slot) => values[slot];

    private void Write(int slot, float value) => values[slot] = value;

    private bool Consume(int slot)
    {
        if (values[slot] == 0f) return false;
        values[slot] = 0f;
        return true;
    }

    /// <summary>
    /// The parameter of that name and kind, found once (created if unknown, with the same warning as the setters and
    /// getters on a kind mismatch): a rig that reads parameters every frame holds these rather than looking the names up
    /// each time. A handle reads and writes the very value the named calls do.
    /// </summary>
    public AnimatorValue Find(string name, AnimatorParameterType type) => new(this, Get(name, type));

    /// <summary>One parameter of an animator, as <see cref="Find"/> hands it out.</summary>
    public readonly struct AnimatorValue
    {
        private readonly Animator? animator;
        private readonly int slot;

        internal AnimatorValue(Animator animator, int slot)
        {
            this.animator = animator;
            this.slot = slot;
        }

        /// <summary>Whether the handle came from <see cref="Find"/> (a default handle reads 0 and consumes nothing).</summary>
        public bool IsValid => animator != null;

        public float Value => animator?.values[slot] ?? 0f;

        /// <summary>For a trigger: whether it was set, and clears it (as <see cref="ConsumeTrigger"/>).</summary>
        public bool Consume() => animator != null && animator.Consume(slot);
    }

    /// <summary>The slot of the parameter, made with <paramref name="type"/> if the name is new.</summary>
    private int Get(string name, AnimatorParameterType type)
    {
        if (!slots.TryGetValue(name, out int slot))
        {
            slot = slots.Count;
            if (slot == values.Length)
            {
                Array.Resize(ref values, slot * 2);
                Array.Resize(ref types, slot * 2);
                Array.Resize(ref warned, slot * 2);
            }
            types[slot] = type;
            slots[name] = slot;
            return slot;
        }
        if (types[slot] != type && !warned[slot])
        {
            warned[slot] = true;
            Log.Warning($"Animator on {SceneObject?.Path}: parameter \"{name}\" is a {types[slot]}, used as a {type}.", this);
        }
        return slot;
    }
}
