/*
 * Turns JSON into typed values and hands each one to a callback, in two phases. Read chooses a
 * branch by the member's type; lists, dictionaries and data objects come back to Read for their
 * parts, passing on the owner and a growing field name such as "AI.Targets[2]" for errors. Simple
 * values and assets are assigned during reading, while object, component and template references
 * and event targets are queued in pending. A caller reads everything and fills Tops first, then
 * calls ResolveReferences; until then the queued members keep their placeholder or default values.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>
/// Reads setting values from the JSON of scene, template and settings files, by the type of the member
/// they go into. References to objects and templates are only collected while reading and resolved
/// afterwards by <see cref="ResolveReferences"/>, so a value may name an object that comes later in the
/// file. Every problem is a <see cref="SceneLoadException"/> naming the file, the object and the field.
/// </summary>
internal sealed class ValueReader(string file)
{
    /// <summary>
    /// Matched ordinally, so "Template:Name" is not a template reference; it is not a path either
    /// and ends as an "expected ..." error.
    /// </summary>
    private const string TemplatePrefix = "template:";
    private const string PathForms = "a path (\"/Top/Child\", \"./Child\" or \"../Sibling\") or \"template:Name\"";

    /// <summary>
    /// Actions for the second phase, in reading order. The order matters: a struct's repeated
    /// assignment must come after the references inside that struct.
    /// </summary>
    private readonly List<Action> pending = [];

    public string File => file;

    /// <summary>The objects at the top of the file's tree; absolute paths start from these.</summary>
    public List<SceneObject> Tops { get; } = [];

    // ---------------------------------------------------------------- errors

    /// <summary>"file: /Object/Path: Field: problem" (the object part is left out when there is none).</summary>
    public SceneLoadException Fail(string? location, string field, string problem)
    {
        // The exception is returned, not thrown, so callers write "throw Fail(...)" or "?? throw
        // Fail(...)" and the compiler knows that the flow ends there. An empty field name is left
        // out just like an empty location.
        string where = string.IsNullOrEmpty(location) ? "" : location + ": ";
        string what = field.Length == 0 ? "" : field + ": ";
        return new SceneLoadException($"{file}: {where}{what}{problem}");
    }

    /// <summary>
    /// The owner's path is read when the error is made, so a failure in the second phase shows the
    /// path the object has by then. A null owner gives a message without an object part.
    /// </summary>
    private SceneLoadException Fail(SceneObject? owner, string field, string problem) => Fail(owner?.Path, field, problem);

    private SceneLoadException Expected(SceneObject? owner, string field, Type type, JsonElement got) =>
        Fail(owner, field, $"expected {Describe(type)}, got {Shown(got)}");

    /// <summary>A JSON value as an error message shows it: compact, and cut when long.</summary>
    public static string Shown(JsonElement e)
    {
        // An Undefined element is what a default JsonElement holds, and the serializer refuses it,
        // so it gets a word of its own.
        string text = e.ValueKind == JsonValueKind.Undefined ? "nothing" : JsonSerializer.Serialize(e);
        // A text of 60 characters is shown whole; one of 61 becomes its first 57 plus three dots,
        // which is 60 again.
        return text.Length <= 60 ? text : text[..57] + "...";
    }

    // ---------------------------------------------------------------- members

    /// <summary>
    /// Sets the members of <paramref name="target"/> named in a JSON object (settings as
    /// <see cref="SettingMember"/> defines them). <paramref name="prefix"/> starts each field's name in
    /// errors ("AI."); <paramref name="skip"/> is a key that is not a member (a component's "type").
    /// A key may start with '@' ("@type"): that names the setting without it, for settings whose name
    /// is the entry's own key.
    /// </summary>
    public void ReadMembers(object target, JsonElement obj, SceneObject? owner, string prefix, string? skip = null)
    {
        // The runtime type is used, so settings of a derived class are found even when the caller
        // holds a base type. For a struct, target is the boxed value and the members are set
        // inside that box.
        Type type = target.GetType();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            if (property.Name == skip) continue;
            string name = property.Name.StartsWith('@') ? property.Name[1..] : property.Name;
            string field = prefix + name;
            if (!seen.Add(name)) throw Fail(owner, field, "given twice");
            SettingMember? member = SettingMember.Find(type, name);
            if (member == null) throw Fail(owner, field, UnknownField(type, name));
            // For references this callback runs only in ResolveReferences, so it keeps the member,
            // the target and the field name for use then.
            Read(property.Value, member.Type, owner, field, value =>
            {
                // A setter called through reflection wraps its own exception, so the inner message
                // is the one worth showing. Other exception types pass through; during a scene or
                // template load SceneFiles.Guard turns them into a load error, but without the
                // object and field.
                try
                {
                    member.Set(target, value);
                }
                catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException)
                {
                    throw Fail(owner, field, $"cannot be set: {(e.InnerException ?? e).Message}");
                }
            });
        }
    }

    private static string UnknownField(Type type, string name)
    {
        // The search ignores case only to build the hint: "speed" for a setting Speed still fails,
        // but the message names the right spelling.
        SettingMember? near = SettingMember.Of(type).FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));
        string hint = near != null ? $"; did you mean {near.Name}?" : "";
        return $"unknown field ({type.Name} has no setting of that name{hint})";
    }

    // ---------------------------------------------------------------- values

    /// <summary>
    /// Reads one value of <paramref name="type"/> and hands it to <paramref name="assign"/>, at once or,
    /// for references, when <see cref="ResolveReferences"/> runs.
    /// </summary>
    public void Read(JsonElement e, Type type, SceneObject? owner, string field, Action<object?> assign)
    {
        // Null is settled before the type is unwrapped, while int? can still be told from int:
        // int? takes null, int fails with "expected a whole number (Int32), got null". A list or
        // data object refuses null too.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (Nullable.GetUnderlyingType(type) != null || MayBeNone(type))
            {
                assign(null);
                return;
            }
            throw Expected(owner, field, type, e);
        }
        // From here on int? is read exactly like int; the boxed result fits both.
        type = Nullable.GetUnderlyingType(type) ?? type;

        // References come first because a component type must be looked up by path and never built
        // from a JSON object as plain data would be.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            ReadReference(e, type, owner, field, assign);
            return;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            assign(ReadAsset(e, type, owner, field));
            return;
        }
        if (type == typeof(SceneEvent))
        {
            assign(ReadEvent(e, owner, field));
            return;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            ReadArray(e, type, owner, field, assign);
            return;
        }
        if (IsGeneric(type, typeof(List<>)))
        {
            ReadList(e, type, owner, field, assign);
            return;
        }
        if (IsGeneric(type, typeof(Dictionary<,>)) && type.GetGenericArguments()[0] == typeof(string))
        {
            ReadDictionary(e, type, owner, field, assign);
            return;
        }
        // The result and known together give three outcomes: true is a value to assign, false with
        // known set is a simple type given the wrong kind of JSON, and false without known is a
        // type to try as an object of settings.
        if (TryReadSimple(e, type, out object? simple, out bool known))
        {
            assign(simple);
            return;
        }
        if (known) throw Expected(owner, field, type, e);
        if (ObjectCloner.IsPlainData(type) || IsPlainStruct(type))
        {
            ReadData(e, type, owner, field, assign);
            return;
        }
        throw Fail(owner, field, $"a setting of type {type.Name} cannot be set from a file");
    }

    /// <summary>Types whose value may be given as null: texts, references and assets.</summary>
    private static bool MayBeNone(Type type) =>
        type == typeof(string) || type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type);

    /// <summary>
    /// Only the exact generic type matches: List&lt;int&gt; does, a class derived from
    /// List&lt;int&gt; does not.
    /// </summary>
    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    /// <summary>
    /// Lets in structs declared outside the System namespaces that have at least one setting.
    /// Without the last condition a struct with nothing to set would accept an empty object and
    /// silently stay at its default.
    /// </summary>
    private static bool IsPlainStruct(Type type) =>
        type.IsValueType && !type.IsPrimitive && !type.IsEnum && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true &&
        SettingMember.Of(type).Length > 0;

    /// <summary>
    /// Numbers, texts, flags, enums, vectors, colours, rectangles and layer masks. <paramref name="known"/>
    /// tells whether the type is one of these (so a false result means the value has the wrong kind).
    /// </summary>
    private static bool TryReadSimple(JsonElement e, Type type, out object? value, out bool known)
    {
        // Stays true through every typed branch below; only falling out at the end clears it. A
        // new simple type therefore needs a branch here, and one in Describe for its error text.
        known = true;
        value = null;
        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return false;
            value = e.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = e.GetBoolean();
            return true;
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            // Going through double gives one check for all three types. For a float the narrowed
            // value is checked again: 1e39 is a finite double but becomes infinity as a float, so
            // it is refused. A decimal is read from the JSON a second time instead of from d,
            // which keeps digits a double would round away.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
            if (type == typeof(float))
            {
                if (!float.IsFinite((float)d)) return false;
                value = (float)d;
            }
            else value = type == typeof(double) ? d : (object)e.GetDecimal();
            return true;
        }
        if (IsInteger(type))
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            try
            {
                // All other integer types are read as a long and then narrowed with a range check:
                // 300 for a byte overflows and is refused, as is 1.5, which is no long at all.
                // ulong has its own path because its upper half does not fit a long.
                if (type == typeof(ulong)) value = e.TryGetUInt64(out ulong u) ? u : null;
                else value = e.TryGetInt64(out long l) ? Convert.ChangeType(l, type, CultureInfo.InvariantCulture) : null;
            }
            catch (OverflowException)
            {
                value = null;
            }
            return value != null;
        }
        if (type.IsEnum)
        {
            if (e.ValueKind != JsonValueKind.String) return false;
            string text = e.GetString()!;
            // Names only: Enum.TryParse also takes numbers, which would hide a typo.
            if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-' || !Enum.TryParse(type, text, ignoreCase: false, out value)) return false;
            return true;
        }
        if (type == typeof(object))
        {
            // The JSON alone decides the type here: 3 becomes an int, while 2.5 and 3000000000,
            // which is beyond int, become floats. Lists and objects give null and so fail.
            value = e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.True or JsonValueKind.False => e.GetBoolean(),
                JsonValueKind.Number => e.TryGetInt32(out int i) ? i : (object)e.GetSingle(),
                _ => null,
            };
            return value != null;
        }
        if (type == typeof(Vector2))
        {
            if (!TryNumbers(e, 2, 2, out float[] v)) return false;
            value = new Vector2(v[0], v[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!TryNumbers(e, 3, 3, out float[] v)) return false;
            value = new Vector3(v[0], v[1], v[2]);
            return true;
        }
        if (type == typeof(Vector4))
        {
            if (!TryNumbers(e, 4, 4, out float[] v)) return false;
            value = new Vector4(v[0], v[1], v[2], v[3]);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            // Three angles only; a list of four raw quaternion components fails on its length.
            if (!TryNumbers(e, 3, 3, out float[] v)) return false;
            value = Quaternion.Euler(v[0], v[1], v[2]);
            return true;
        }
        if (type == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                if (!Color.TryParseHex(e.GetString()!, out Color hex)) return false;
                value = hex;
                return true;
            }
            if (!TryNumbers(e, 3, 4, out float[] v)) return false;
            // Three numbers give an opaque colour, since the missing alpha is taken as 1.
            value = new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
            return true;
        }
        if (type == typeof(Rect))
        {
            if (!TryNumbers(e, 4, 4, out float[] v)) return false;
            value = new Rect(v[0], v[1], v[2], v[3]);
            return true;
        }
        if (type == typeof(LayerMask))
        {
            if (e.ValueKind == JsonValueKind.Number)
            {
                // A mask with bit 31 set may be written signed or unsigned: 4294967295 does not
                // fit an int, is taken as a uint and becomes -1, the same 32 bits. A fraction or a
                // larger number leaves value null and is refused.
                if (e.TryGetInt32(out int bits)) value = new LayerMask(bits);
                else if (e.TryGetUInt32(out uint ubits)) value = new LayerMask(unchecked((int)ubits));
                return value != null;
            }
            if (e.ValueKind != JsonValueKind.Array) return false;
            var layers = new List<int>();
            foreach (JsonElement item in e.EnumerateArray())
            {
                // Each entry is a bit position in a 32-bit mask, hence 0 to 31. One bad entry
                // refuses the whole list.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int layer) || layer is < 0 or > 31) return false;
                layers.Add(layer);
            }
            value = LayerMask.Of(layers.ToArray());
            return true;
        }
        known = false;
        return false;
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
        type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte) || type == typeof(ulong);

    private static bool TryNumbers(JsonElement e, int min, int max, out float[] values)
    {
        // On failure the array may be empty or half filled, so callers use it only when the result
        // is true.
        values = [];
        if (e.ValueKind != JsonValueKind.Array) return false;
        int count = e.GetArrayLength();
        if (count < min || count > max) return false;
        values = new float[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
            values[i++] = f;
        }
        return true;
    }

    /// <summary>What a value of the type looks like, for "expected ..." messages.</summary>
    public static string Describe(Type type)
    {
        // The tests follow the types that Read accepts; what matches none of them is described as
        // an object of settings.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (IsInteger(type)) return $"a whole number ({type.Name})";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler angles [x, y, z]";
        if (type == typeof(Color)) return "a colour ([r, g, b, a], [r, g, b] or \"#RRGGBB\")";
        if (type == typeof(Rect)) return "[x, y, width, height]";
        if (type == typeof(LayerMask)) return "a layer mask (a number, or a list of layers 0..31)";
        if (type == typeof(object)) return "a text, number or true/false";
        if (type == typeof(SceneEvent)) return "a list of event bindings";
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return PathForms;
        if (typeof(Asset).IsAssignableFrom(type)) return $"an asset (\"kind:name\") that is a {type.Name}";
        if (type.IsArray || IsGeneric(type, typeof(List<>))) return "a list";
        return $"an object of {type.Name} settings";
    }

    // ---------------------------------------------------------------- containers and data

    private void ReadArray(JsonElement e, Type type, SceneObject? owner, string field, Action<object?> assign)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(owner, field, type, e);
        Type element = type.GetElementType()!;
        var array = Array.CreateInstance(element, e.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // Each callback needs its own copy of the index. A reference is assigned after the
            // loop has ended, when i already equals the length, so using i itself would write past
            // the end.
            int index = i++;
            Read(item, element, owner, $"{field}[{index}]", v => array.SetValue(v, index));
        }
        // The array is handed over before its references are known; ResolveReferences later fills
        // the slots of this same instance.
        assign(array);
    }

    private void ReadList(JsonElement e, Type type, SceneObject? owner, string field, Action<object?> assign)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(owner, field, type, e);
        Type element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        object? empty = element.IsValueType ? Activator.CreateInstance(element) : null;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            int index = i++;
            // The slot must exist before the element is read, because the callback stores by index
            // and may run much later. A list of three object references is [null, null, null]
            // until ResolveReferences runs. Value types get their default as the filler, since a
            // null cannot be added to a List<int>.
            list.Add(empty);
            Read(item, element, owner, $"{field}[{index}]", v => list[index] = v);
        }
        assign(list);
    }

    private void ReadDictionary(JsonElement e, Type type, SceneObject? owner, string field, Action<object?> assign)
    {
        // The message is written out here because Describe has no case for dictionaries.
        if (e.ValueKind != JsonValueKind.Object) throw Fail(owner, field, $"expected an object of named values, got {Shown(e)}");
        Type element = type.GetGenericArguments()[1];
        var map = (IDictionary)Activator.CreateInstance(type)!;
        object? empty = element.IsValueType ? Activator.CreateInstance(element) : null;
        foreach (JsonProperty property in e.EnumerateObject())
        {
            string key = property.Name;
            if (map.Contains(key)) throw Fail(owner, $"{field}.{key}", "given twice");
            // The placeholder makes the key present at once, so a second use of it is caught by
            // the check above even when the first value is a reference still waiting to be
            // resolved.
            map[key] = empty;
            Read(property.Value, element, owner, $"{field}.{key}", v => map[key] = v);
        }
        assign(map);
    }

    private void ReadData(JsonElement e, Type type, SceneObject? owner, string field, Action<object?> assign)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(owner, field, type, e);
        // Members that the JSON does not name keep the values the type starts with.
        object data = Activator.CreateInstance(type)!;
        // Remembered so that a struct is queued for a second assignment only if reading its
        // members queued something. With nested structs the inner one queues its assignment first,
        // so the outer one is copied with the finished inner value in it.
        int before = pending.Count;
        ReadMembers(data, e, owner, field + ".");
        assign(data);
        // A struct is copied when assigned: assign it again once the references inside it are known.
        if (type.IsValueType && pending.Count > before) pending.Add(() => assign(data));
    }

    // ---------------------------------------------------------------- references, assets, events

    private void ReadReference(JsonElement e, Type type, SceneObject? owner, string field, Action<object?> assign)
    {
        // A value that is no string becomes an empty text, which is neither a template reference
        // nor a path, and so reaches the "expected ..." error below.
        string text = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        if (text.StartsWith(TemplatePrefix, StringComparison.Ordinal))
        {
            string name = text[TemplatePrefix.Length..];
            // Template references need no owner, so they also work where there is no object tree;
            // the path form below does need one. The template is not loaded until the second
            // phase.
            pending.Add(() => assign(FromObject(ResolveTemplate(name, owner, field), type, $"the root of template \"{name}\"", owner, field)));
            return;
        }
        if (!IsPath(text)) throw Expected(owner, field, type, e);
        if (owner == null) throw Fail(owner, field, $"\"{text}\": object paths can only be used in scene and template files");
        pending.Add(() =>
        {
            SceneObject obj = ResolvePath(text, owner, field);
            assign(FromObject(obj, type, obj.Path, owner, field));
        });
    }

    /// <summary>
    /// A bare name is not a path: "Door" is refused, "./Door" is the owner's child and "/Door" is
    /// an object at the top.
    /// </summary>
    private static bool IsPath(string text) =>
        text.StartsWith('/') || text == "." || text == ".." || text.StartsWith("./", StringComparison.Ordinal) || text.StartsWith("../", StringComparison.Ordinal);

    /// <summary>The object itself, its transform, or its component of the member's type.</summary>
    private object FromObject(SceneObject obj, Type type, string named, SceneObject? owner, string field)
    {
        // The declared type of the setting decides what is taken from the object, so the same path
        // can give the object, its transform or a component.
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        return obj.GetComponent(type) ?? throw Fail(owner, field, $"{named} has no {type.Name} component");
    }

    private SceneObject ResolveTemplate(string name, SceneObject? owner, string field)
    {
        // A template is listed as building from the start of its load but counts as loaded only
        // once its root has been handed over, so the two states get different messages. Both must
        // be refused before TryLoad, which would return a root already handed over although its
        // load is still running.
        if (Templates.IsBuilding(name) && !Templates.IsLoaded(name))
            throw Fail(owner, field, $"template \"{name}\" is still being built: a template placed inside it cannot refer to it");
        // A template that reaches its own template through its settings would make copies of itself from every copy.
        if (Templates.IsBuilding(name))
            throw Fail(owner, field, $"template \"{name}\" refers to itself through its settings ({Templates.LoopTo(name)}), so its copies could make copies without end");
        // Loads the template now if nobody has yet. False means a missing file or an unusable
        // name; a broken template throws its own error, naming its own file.
        if (!Templates.TryLoad(name, out SceneObject? root)) throw Fail(owner, field, Templates.Missing(name));
        return root;
    }

    /// <summary>Follows "/Top/Child" from the top of the file, or "./Child", "../Sibling" from the owner.</summary>
    private SceneObject ResolvePath(string path, SceneObject owner, string field)
    {
        // "/Top/Child" splits into "", "Top", "Child": part 1 is looked up in Tops and the walk
        // starts at part 2. "./Child" splits into "." and "Child" and is walked from part 0,
        // starting at the owner.
        string[] parts = path.Split('/');
        SceneObject? current;
        int first;
        if (path.StartsWith('/'))
        {
            if (parts.Length < 2 || parts[1].Length == 0) throw Fail(owner, field, $"\"{path}\" names no object");
            current = Tops.FirstOrDefault(t => t.Name == parts[1]);
            if (current == null) throw Fail(owner, field, $"\"{path}\": no object \"{parts[1]}\" at the top of the file");
            first = 2;
        }
        else
        {
            current = owner;
            first = 0;
        }
        for (int i = first; i < parts.Length; i++)
        {
            string part = parts[i];
            // Skips "." and the empty last part left by a trailing slash, so "/Top/" means "/Top".
            // An empty part in the middle, as in "/Top//Child", is an error.
            if (part == "." || (part.Length == 0 && i == parts.Length - 1 && i > 0)) continue;
            if (part.Length == 0) throw Fail(owner, field, $"\"{path}\" has an empty step");
            if (part == "..")
            {
                // A top object has no parent, so "../Sibling" fails from there; another top object
                // is reached as "/Sibling".
                current = current.Transform.Parent?.SceneObject ?? throw Fail(owner, field, $"\"{path}\" goes above the top of {current.Path}");
                continue;
            }
            SceneObject? child = null;
            // Names are compared exactly and the first match wins, so of two children with the
            // same name only the earlier can be reached by path.
            foreach (Transform t in current.Transform.Children)
            {
                if (t.SceneObject.Name != part) continue;
                child = t.SceneObject;
                break;
            }
            current = child ?? throw Fail(owner, field, $"\"{path}\": {current.Path} has no child \"{part}\"");
        }
        return current;
    }

    private Asset ReadAsset(JsonElement e, Type type, SceneObject? owner, string field)
    {
        // Assets come from a lookup by kind and name and do not depend on the file's objects, so
        // they are resolved at once, not queued.
        if (e.ValueKind != JsonValueKind.String || !Assets.TrySplit(e.GetString()!, out string kind, out string name))
            throw Expected(owner, field, type, e);
        Asset asset = Assets.Find(kind, name) ?? throw Fail(owner, field, $"unknown asset \"{kind}:{name}\"");
        // A subclass of the setting's type is accepted.
        if (!type.IsInstanceOfType(asset)) throw Fail(owner, field, $"\"{kind}:{name}\" is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }

    /// <summary>
    /// An event's bindings. Each names a component type that must exist and have an operation of that
    /// name with no parameter, or with one parameter that the argument fits; the target must carry that
    /// component.
    /// </summary>
    private SceneEvent ReadEvent(JsonElement e, SceneObject? owner, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(owner, field, typeof(SceneEvent), e);
        var result = new SceneEvent();
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            string at = $"{field}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw Fail(owner, at, $"expected a binding {{ \"target\", \"component\", \"method\", \"arg\" }}, got {Shown(item)}");
            var binding = new EventBinding();
            // The default elements are Undefined, which marks a key as not seen yet. Once a key is
            // stored its case no longer matches, and a repeat falls to the "given twice" case. An
            // explicit null counts as seen.
            JsonElement target = default, component = default, method = default, arg = default;
            foreach (JsonProperty p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "target" when target.ValueKind == JsonValueKind.Undefined: target = p.Value; break;
                    case "component" when component.ValueKind == JsonValueKind.Undefined: component = p.Value; break;
                    case "method" when method.ValueKind == JsonValueKind.Undefined: method = p.Value; break;
                    case "arg" when arg.ValueKind == JsonValueKind.Undefined: arg = p.Value; break;
                    case "target" or "component" or "method" or "arg": throw Fail(owner, $"{at}.{p.Name}", "given twice");
                    default: throw Fail(owner, $"{at}.{p.Name}", "unknown field (a binding has target, component, method and arg)");
                }
            }
            string componentName = RequiredText(component, owner, at + ".component");
            Type type = ComponentTypeNamed(componentName, owner, at + ".component");
            string methodName = RequiredText(method, owner, at + ".method");
            // Looking the operation up during the load makes a misspelt method name fail here,
            // with its field, instead of when the event is raised.
            System.Reflection.MethodInfo operation = MethodLookup.Receiver(type, methodName)
                ?? throw Fail(owner, at + ".method", $"{type.Name} has no operation \"{methodName}\" with at most one parameter");
            System.Reflection.ParameterInfo[] parameters = operation.GetParameters();
            // An argument of null is treated like a missing one: allowed for a method without
            // parameters or with a text, reference or asset parameter, and refused for an int or
            // bool.
            bool hasArg = arg.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null);
            if (parameters.Length == 0 && hasArg) throw Fail(owner, at + ".arg", $"{type.Name}.{methodName} takes no argument");
            if (parameters.Length == 1)
            {
                Type parameter = parameters[0].ParameterType;
                if (!hasArg && !MayBeNone(parameter)) throw Fail(owner, at + ".arg", $"{type.Name}.{methodName} needs an argument: {Describe(parameter)}");
                // The argument is read by the parameter's type, so it may be a reference itself;
                // Arg is then filled in the second phase, like the target.
                if (hasArg) Read(arg, parameter, owner, at + ".arg", v => binding.Arg = v);
            }
            binding.Component = type.Name;
            binding.Method = methodName;
            string targetPath = RequiredText(target, owner, at + ".target");
            if (!IsPath(targetPath)) throw Fail(owner, at + ".target", $"expected a path (\"/Top/Child\", \"./Child\" or \"../Sibling\"), got {Shown(target)}");
            if (owner == null) throw Fail(owner, at + ".target", "object paths can only be used in scene and template files");
            // The binding joins the event without a target, and this action supplies it once every
            // object can be found.
            pending.Add(() =>
            {
                SceneObject obj = ResolvePath(targetPath, owner, at + ".target");
                // The component's class must be exactly the named one; a component of a derived
                // class does not count.
                if (!obj.Components.Any(c => c.GetType() == type)) throw Fail(owner, at + ".target", $"{obj.Path} has no {type.Name} component");
                binding.Target = obj;
            });
            result.Bindings.Add(binding);
        }
        return result;
    }

    private string RequiredText(JsonElement e, SceneObject? owner, string field)
    {
        // Undefined means the key was absent, which is reported as missing; null, another kind or
        // an empty text is reported with the value found.
        if (e.ValueKind == JsonValueKind.Undefined) throw Fail(owner, field, "missing");
        if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length == 0) throw Fail(owner, field, $"expected a text, got {Shown(e)}");
        return e.GetString()!;
    }

    /// <summary>The component class of a name, or an error for an unknown or ambiguous one.</summary>
    public Type ComponentTypeNamed(string name, SceneObject? owner, string field) => ComponentTypeNamed(name, owner?.Path, field);

    /// <summary>
    /// Takes the location as text, for callers that have a path to report but no object.
    /// </summary>
    public Type ComponentTypeNamed(string name, string? location, string field)
    {
        Type? type = ComponentTypes.Find(name);
        if (type != null) return type;
        // Find gives null both for a name it does not know and for one that fits several classes.
        // The full names of the candidates are sorted so that the message does not depend on the
        // order they were found in.
        if (ComponentTypes.IsAmbiguous(name))
            throw Fail(location, field, $"component type \"{name}\" is ambiguous: {string.Join(", ", ComponentTypes.Candidates(name).Select(t => t.FullName).Order(StringComparer.Ordinal))}");
        throw Fail(location, field, $"unknown component type \"{name}\"");
    }

    // ---------------------------------------------------------------- second phase

    /// <summary>Resolves every reference collected so far, in the order they were read.</summary>
    public void ResolveReferences()
    {
        // Count is read again on each turn, so an action that queued another would have it run in
        // the same pass, where a foreach would throw. The first reference that cannot be resolved
        // ends the pass with its exception.
        for (int i = 0; i < pending.Count; i++) pending[i]();
        pending.Clear();
    }
}
