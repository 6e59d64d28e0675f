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
    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);

    /// <summary>Playback speed of the rig (1 = normal).</summary>
    public float Speed = 1f;

    internal sealed class Parameter(AnimatorParameterType type)
    {
        public readonly AnimatorParameterType Type = type;
        public float Value;
        public bool Warned;
    }

    /// <summary>The parameters' names and kinds, in the order they were first used.</summary>
    [Transient] public IEnumerable<(string Name, AnimatorParameterType Type)> Parameters => parameters.Select(p => (p.Key, p.Value.Type));

    public void SetFloat(string name, float value) => Get(name, AnimatorParameterType.Float).Value = value;

    /// <summary>
    /// Moves the real parameter toward <paramref name="value"/> exponentially, closing about 63 % of the gap every
    /// <paramref name="dampTime"/> seconds; <paramref name="deltaTime"/> is the time
    /// since the previous call. A damp time of 0 sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        Parameter p = Get(name, AnimatorParameterType.Float);
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (dampTime <= 0f) p.Value = value;
            return;
        }
        float k = 1f - MathF.Exp(-deltaTime / dampTime);
        p.Value += (value - p.Value) * k;
    }

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float).Value;

    public void SetInteger(string name, int value) => Get(name, AnimatorParameterType.Int).Value = value;

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int).Value;

    public void SetBool(string name, bool value) => Get(name, AnimatorParameterType.Bool).Value = value ? 1f : 0f;

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool).Value != 0f;

    /// <summary>Sets a trigger; it stays set until consumed or reset.</summary>
    public void SetTrigger(string name) => Get(name, AnimatorParameterType.Trigger).Value = 1f;

    public void ResetTrigger(string name) => Get(name, AnimatorParameterType.Trigger).Value = 0f;

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger).Value != 0f;

    /// <summary>For the rig: returns whether the trigger was set, and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        Parameter p = Get(name, AnimatorParameterType.Trigger);
        if (p.Value == 0f) return false;
        p.Value = 0f;
        return true;
    }

    /// <summary>
    /// The parameter of that name and kind, found once (created if unknown, with the same warning as the setters and
    /// getters on a kind mismatch): a rig that reads parameters every frame holds these rather than looking the names up
    /// each time. A handle reads and writes the very value the named calls do.
    /// </summary>
    public AnimatorValue Find(string name, AnimatorParameterType type) => new(Get(name, type));

    /// <summary>One parameter of an animator, as <see cref="Find"/> hands it out.</summary>
    public readonly struct AnimatorValue
    {
        private readonly Parameter? parameter;

        internal AnimatorValue(Parameter parameter) => this.parameter = parameter;

        /// <summary>Whether the handle came from <see cref="Find"/> (a default handle reads 0 and consumes nothing).</summary>
        public bool IsValid => parameter != null;

        public float Value => parameter?.Value ?? 0f;

        /// <summary>For a trigger: whether it was set, and clears it (as <see cref="ConsumeTrigger"/>).</summary>
        public bool Consume()
        {
            if (parameter == null || parameter.Value == 0f) return false;
            parameter.Value = 0f;
            return true;
        }
    }

    private Parameter Get(string name, AnimatorParameterType type)
    {
        if (!parameters.TryGetValue(name, out Parameter? p))
        {
            p = new Parameter(type);
            parameters[name] = p;
            return p;
        }
        if (p.Type != type && !p.Warned)
        {
            p.Warned = true;
            Log.Warning($"Animator on {SceneObject?.Path}: parameter \"{name}\" is a {p.Type}, used as a {type}.", this);
        }
        return p;
    }
}
