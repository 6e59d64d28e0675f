namespace Deadwave.Game;

/// <summary>
/// Copies of effect templates (impact dust, sparks, blood) kept for reuse: an effect that has played out is put away
/// inactive instead of destroyed, and the next effect of the same template (at the same size) takes it up again, so a
/// crowd striking the level makes no new objects once a few of each kind exist. A copy taken up again plays as a new
/// one: it is placed, its emitters start afresh and its flashes light again (see <see cref="PooledEffect"/>). At most
/// <see cref="KeptPerKind"/> copies of a kind wait; beyond that, and for objects the pool did not make, releasing
/// destroys. Copies left from another scene are dropped when met.
/// </summary>
public static class EffectPool
{
    /// <summary>Most idle copies kept of one template at one size.</summary>
    public const int KeptPerKind = 32;

    private static readonly Dictionary<(SceneObject Template, float Scale), Stack<PooledEffect>> Idle = [];

    /// <summary>
    /// A copy of <paramref name="template"/> at a pose, reused if one is idle, put away again after
    /// <paramref name="lifetime"/> seconds of game time (or sooner, when its effect ends). A new copy is shrunk by
    /// <paramref name="scale"/> with <paramref name="shrink"/>; a reused one of that size already is.
    /// </summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, float lifetime, float scale = 1f,
        Action<SceneObject, float>? shrink = null)
    {
        var kind = (template, scale);
        if (Idle.TryGetValue(kind, out Stack<PooledEffect>? idle))
        {
            while (idle.TryPop(out PooledEffect? copy))
            {
                SceneObject obj = copy.SceneObject;
                if (!copy.Exists() || !obj.Exists() || obj.Scene != Runtime.ActiveScene) continue;
                obj.Transform.SetPositionAndRotation(position, rotation);
                copy.Begin(lifetime);
                obj.SetActive(true);
                return obj;
            }
        }
        SceneObject fresh = SceneObject.Instantiate(template, position, rotation);
        if (scale != 1f) shrink?.Invoke(fresh, scale);
        PooledEffect pooled = fresh.AddComponent<PooledEffect>();
        pooled.Kind = kind;
        pooled.Begin(lifetime);
        return fresh;
    }

    /// <summary>Puts an effect away for reuse (deactivated, its particles cleared), or destroys it if the pool did not make it or is full.</summary>
    public static void Release(SceneObject effect)
    {
        if (!effect.Exists()) return;
        if (effect.GetComponent<PooledEffect>() is not { } pooled)
        {
            SceneObject.Destroy(effect);
            return;
        }
        if (!effect.ActiveSelf) return;
        if (!Idle.TryGetValue(pooled.Kind, out Stack<PooledEffect>? idle)) Idle[pooled.Kind] = idle = new Stack<PooledEffect>();
        if (idle.Count >= KeptPerKind)
        {
            SceneObject.Destroy(effect);
            return;
        }
        pooled.End();
        effect.SetActive(false);
        idle.Push(pooled);
    }

    /// <summary>Forgets every idle copy (a fresh engine).</summary>
    internal static void Clear() => Idle.Clear();
}
