using System.Numerics;
using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>
/// Builds the object tree of one scene or template file. First every object is made (template
/// placements copied in, components added and their plain values set), then the references between
/// objects are resolved, then the new components are told they are attached. Scene roots come back
/// held: nothing wakes until the scene opens.
/// <para>
/// A placed template (<c>{ "template": "Name", ... }</c>) takes the entry's fields as changes to the copy's
/// root: a component entry whose type the root already has changes that component, other entries add
/// components, and "children" adds children. Objects further down the copy are changed through
/// <c>"overrides"</c>: a map from a path of child names below the placed root (<c>"Camera/Weapons"</c>) to the
/// changes for that object (active, tag, layer, position, rotation, scale, components and children, read as
/// for the root). A path that names no object of the copy fails the load.
/// </para>
/// </summary>
internal sealed class ObjectTreeReader
{
    private static readonly HashSet<string> ObjectFields =
        ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides", "unpack"];

    /// <summary>What an entry of "overrides" may change on an object inside a placed template.</summary>
    private static readonly HashSet<string> OverrideFields = ["active", "tag", "layer", "position", "rotation", "scale", "components", "children"];

    /// <summary>The companion rules of each component type, read once.</summary>
    private static readonly Dictionary<Type, RequiresComponentAttribute[]> CompanionRules = [];

    private readonly ValueReader values;
    private readonly Scene? scene;
    private readonly List<Component> added = [];

    /// <summary>A reader for a scene file (objects join <paramref name="scene"/>) or, with no scene, a template file.</summary>
    public ObjectTreeReader(string file, Scene? scene)
    {
        values = new ValueReader(file);
        this.scene = scene;
    }

    private bool BuildingTemplate => scene == null;

    /// <summary>A scene file: a list of root objects, or an object whose "objects" holds that list.</summary>
    public List<SceneObject> ReadScene(JsonElement top)
    {
        JsonElement list = top;
        if (top.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in top.EnumerateObject())
                if (p.Name != "objects") throw values.Fail(null, p.Name, "unknown field (a scene file holds \"objects\")");
            if (!top.TryGetProperty("objects", out list)) throw values.Fail(null, "objects", "missing");
        }
        if (list.ValueKind != JsonValueKind.Array)
            throw values.Fail(null, "", $"expected a list of objects (or {{ \"objects\": [...] }}), got {ValueReader.Shown(list)}");
        int i = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            // Roots join the top list as they are made, so later references can find earlier roots and back.
            ReadObject(entry, null, $"[{i++}]");
        }
        Finish();
        return values.Tops.ToList();
    }

    /// <summary>
    /// A template file: one object, the template's root (named after the template unless it says
    /// otherwise). <paramref name="built"/> sees the root before references are resolved, so the
    /// template can refer to itself.
    /// </summary>
    public SceneObject ReadTemplate(JsonElement top, string templateName, Action<SceneObject> built)
    {
        if (top.ValueKind != JsonValueKind.Object) throw values.Fail(null, "", $"expected one object (the template's root), got {ValueReader.Shown(top)}");
        SceneObject root = ReadObject(top, null, "", templateName);
        built(root);
        Finish();
        return root;
    }

    private void Finish()
    {
        CheckCompanions();
        values.ResolveReferences();
        foreach (Component c in added) c.OnAttached();
    }

    // ---------------------------------------------------------------- objects

    private SceneObject ReadObject(JsonElement entry, SceneObject? parent, string location, string? defaultName = null)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw values.Fail(location, "", $"expected an object entry {{ \"name\": ... }}, got {ValueReader.Shown(entry)}");
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in entry.EnumerateObject())
            if (!fields.TryAdd(p.Name, p.Value)) throw values.Fail(location, p.Name, "given twice");

        string? name = null;
        if (fields.TryGetValue("name", out JsonElement nameValue))
        {
            if (nameValue.ValueKind != JsonValueKind.String || nameValue.GetString()!.Length == 0 || nameValue.GetString()!.Contains('/'))
                throw values.Fail(location, "name", $"expected a name (a text without '/'), got {ValueReader.Shown(nameValue)}");
            name = nameValue.GetString()!;
        }
        name ??= defaultName;

        SceneObject obj;
        bool placed = fields.TryGetValue("template", out JsonElement templateValue);
        if (placed)
        {
            if (templateValue.ValueKind != JsonValueKind.String || templateValue.GetString()!.Length == 0)
                throw values.Fail(location, "template", $"expected a template name, got {ValueReader.Shown(templateValue)}");
            obj = Place(templateValue.GetString()!, parent, name != null ? Join(parent, name) : location);
            if (name != null) obj.Name = name;
        }
        else
        {
            obj = Create(name ?? throw values.Fail(location, "name", "missing (every object needs a name)"), parent);
        }
        if (parent == null) values.Tops.Add(obj);

        foreach (string key in fields.Keys)
            if (!ObjectFields.Contains(key))
                throw values.Fail(obj.Path, key, "unknown field (an object has name, active, tag, layer, position, rotation, scale, components, children, template, overrides or unpack)");

        ReadTransformAndFlags(obj, fields);

        if (fields.TryGetValue("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw values.Fail(obj.Path, "components", $"expected a list, got {ValueReader.Shown(components)}");
            int i = 0;
            foreach (JsonElement c in components.EnumerateArray()) ReadComponent(obj, c, i++, placed);
        }
        ReadChildren(obj, fields);
        if (fields.TryGetValue("overrides", out JsonElement overrides))
        {
            if (!placed) throw values.Fail(obj.Path, "overrides", "only a placed template (an entry with \"template\") has objects to override");
            ReadOverrides(obj, overrides);
        }
        if (fields.TryGetValue("unpack", out JsonElement unpack))
        {
            if (unpack.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw values.Fail(obj.Path, "unpack", $"expected true or false, got {ValueReader.Shown(unpack)}");
            if (unpack.ValueKind == JsonValueKind.True) Unpack(obj, fields);
        }
        return obj;
    }

    /// <summary>
    /// Spreads a placed template's children over the top of the scene file, in their order, and drops the
    /// empty root that held them: a set of top objects that every scene shares (a level's player, HUD and
    /// controllers) is one template, and its objects keep the paths they would have if written out here.
    /// </summary>
    private void Unpack(SceneObject placed, Dictionary<string, JsonElement> fields)
    {
        const string Why = "only a template placed at the top of a scene file can be unpacked";
        if (BuildingTemplate || placed.Transform.Parent != null) throw values.Fail(placed.Path, "unpack", Why);
        if (!fields.ContainsKey("template")) throw values.Fail(placed.Path, "unpack", Why);
        foreach (string moved in new[] { "position", "rotation", "scale", "active", "tag", "layer" })
            if (fields.ContainsKey(moved)) throw values.Fail(placed.Path, moved, "an unpacked template's root is dropped, so it takes no " + moved);
        if (placed.Transform.LocalPosition != Vector3.Zero || placed.Transform.LocalRotation != Quaternion.Identity
            || placed.Transform.LocalScale != Vector3.One)
            throw values.Fail(placed.Path, "unpack", "the root of an unpacked template stands at the origin, unturned and unscaled");
        if (placed.Components.Count > 1)
            throw values.Fail(placed.Path, "unpack", $"the root of an unpacked template holds nothing but children (it has a {placed.Components[1].GetType().Name})");
        foreach (Transform child in placed.Transform.Children.ToArray())
        {
            if (values.Tops.Any(t => t.Name == child.SceneObject.Name))
                throw values.Fail(placed.Path, "unpack", $"the scene already has a top object \"{child.SceneObject.Name}\"");
            child.DetachRaw();
            child.SceneObject.HoldActivation = true;
            scene!.AddRoot(child.SceneObject);
            values.Tops.Add(child.SceneObject);
        }
        placed.Transform.DetachRaw();
        values.Tops.Remove(placed);
    }

    private void ReadChildren(SceneObject obj, Dictionary<string, JsonElement> fields)
    {
        if (!fields.TryGetValue("children", out JsonElement children)) return;
        if (children.ValueKind != JsonValueKind.Array) throw values.Fail(obj.Path, "children", $"expected a list, got {ValueReader.Shown(children)}");
        int i = 0;
        foreach (JsonElement child in children.EnumerateArray()) ReadObject(child, obj, $"{obj.Path}/children[{i++}]");
    }

    /// <summary>Changes to objects below a placed template's root, by their path of child names.</summary>
    private void ReadOverrides(SceneObject placed, JsonElement overrides)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw values.Fail(placed.Path, "overrides", $"expected {{ \"Child/Path\": {{ ...changes... }} }}, got {ValueReader.Shown(overrides)}");
        foreach (JsonProperty entry in overrides.EnumerateObject())
        {
            string at = $"overrides[\"{entry.Name}\"]";
            if (entry.Name.Length == 0 || entry.Name.StartsWith('/') || entry.Name.StartsWith('.'))
                throw values.Fail(placed.Path, at, "expected a path of child names below the placed template (\"Child/Grandchild\")");
            SceneObject target = placed.Transform.Find(entry.Name)?.SceneObject
                                 ?? throw values.Fail(placed.Path, at, $"the placed template has no object \"{entry.Name}\"");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw values.Fail(target.Path, at, $"expected the changes as an object, got {ValueReader.Shown(entry.Value)}");
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (JsonProperty p in entry.Value.EnumerateObject())
            {
                if (!OverrideFields.Contains(p.Name))
                    throw values.Fail(target.Path, p.Name, "unknown field (an override changes active, tag, layer, position, rotation, scale, components or children)");
                if (!fields.TryAdd(p.Name, p.Value)) throw values.Fail(target.Path, p.Name, "given twice");
            }
            ReadTransformAndFlags(target, fields);
            if (fields.TryGetValue("components", out JsonElement components))
            {
                if (components.ValueKind != JsonValueKind.Array) throw values.Fail(target.Path, "components", $"expected a list, got {ValueReader.Shown(components)}");
                int i = 0;
                foreach (JsonElement c in components.EnumerateArray()) ReadComponent(target, c, i++, placed: true);
            }
            ReadChildren(target, fields);
        }
    }

    private static string Join(SceneObject? parent, string name) => (parent?.Path ?? "") + "/" + name;

    private void ReadTransformAndFlags(SceneObject obj, Dictionary<string, JsonElement> fields)
    {
        if (fields.TryGetValue("active", out JsonElement active))
            values.Read(active, typeof(bool), obj, "active", v => obj.ActiveSelf = (bool)v!);
        if (fields.TryGetValue("tag", out JsonElement tag))
        {
            if (tag.ValueKind != JsonValueKind.String || tag.GetString()!.Length == 0) throw values.Fail(obj.Path, "tag", $"expected a text, got {ValueReader.Shown(tag)}");
            obj.Tag = tag.GetString()!;
        }
        if (fields.TryGetValue("layer", out JsonElement layer))
        {
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out int number) || number is < 0 or > 31)
                throw values.Fail(obj.Path, "layer", $"expected a layer 0..31, got {ValueReader.Shown(layer)}");
            obj.Layer = number;
        }
        Transform t = obj.Transform;
        if (fields.TryGetValue("position", out JsonElement position))
            values.Read(position, typeof(Vector3), obj, "position", v => t.LocalPosition = (Vector3)v!);
        if (fields.TryGetValue("rotation", out JsonElement rotation))
            values.Read(rotation, typeof(Quaternion), obj, "rotation", v => t.LocalRotation = (Quaternion)v!);
        if (fields.TryGetValue("scale", out JsonElement scale))
            values.Read(scale, typeof(Vector3), obj, "scale", v => t.LocalScale = (Vector3)v!);
    }

    /// <summary>A new object: a held root of the scene, a template object, or a child of <paramref name="parent"/>.</summary>
    private SceneObject Create(string name, SceneObject? parent)
    {
        SceneObject obj;
        if (parent == null && !BuildingTemplate) obj = new SceneObject(name, scene, hold: true);
        else obj = new SceneObject(name, null, hold: false) { IsTemplate = BuildingTemplate };
        parent?.Transform.AttachChildRaw(obj.Transform);
        return obj;
    }

    /// <summary>A copy of a template at this place in the tree.</summary>
    private SceneObject Place(string templateName, SceneObject? parent, string location)
    {
        if (Templates.IsBuilding(templateName) && !Templates.IsLoaded(templateName))
        {
            string how = parent == null && BuildingTemplate ? "is based on itself" : "places itself";
            throw values.Fail(location, "template", $"template \"{templateName}\" {how} ({Templates.LoopTo(templateName)})");
        }
        if (!Templates.TryLoad(templateName, out SceneObject? source)) throw values.Fail(location, "template", Templates.Missing(templateName));

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        bool heldRoot = parent == null && !BuildingTemplate;
        SceneObject copy = ObjectCloner.CloneTree(source, heldRoot ? scene : null, map);
        if (heldRoot) return copy;

        copy.HoldActivation = false;
        parent?.Transform.AttachChildRaw(copy.Transform);
        foreach (SceneObject o in copy.EnumerateTree())
        {
            o.Scene = parent?.Scene;
            o.IsTemplate = BuildingTemplate;
        }
        return copy;
    }

    // ---------------------------------------------------------------- components

    /// <summary>Every component of the file's objects has the companions it requires (<see cref="RequiresComponentAttribute"/>).</summary>
    private void CheckCompanions()
    {
        foreach (SceneObject top in values.Tops)
        {
            foreach (SceneObject obj in top.EnumerateTree())
            {
                List<Component> components = obj.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    Component c = components[i];
                    if (c.IsDestroyed) continue;
                    foreach (RequiresComponentAttribute rule in Companions(c.GetType()))
                    {
                        int at = components.FindIndex(other => !other.IsDestroyed && rule.Component.IsInstanceOfType(other));
                        string name = c.GetType().Name, needed = rule.Component.Name;
                        if (at < 0)
                            throw values.Fail(obj.Path, name, $"requires a {needed} on the same object; add {{ \"type\": \"{needed}\" }} to its components");
                        if (rule.Before && at > i)
                            throw values.Fail(obj.Path, name, $"requires its {needed} before it in the components (it uses what the {needed} builds when it wakes)");
                    }
                }
            }
        }
    }

    private static RequiresComponentAttribute[] Companions(Type type)
    {
        if (!CompanionRules.TryGetValue(type, out RequiresComponentAttribute[]? rules))
            CompanionRules[type] = rules = (RequiresComponentAttribute[])Attribute.GetCustomAttributes(type, typeof(RequiresComponentAttribute), inherit: true);
        return rules;
    }

    /// <summary>
    /// One component entry. On a template copy, an entry whose type the copy already has changes that
    /// component instead of adding another.
    /// </summary>
    private void ReadComponent(SceneObject obj, JsonElement entry, int index, bool placed)
    {
        string at = $"components[{index}]";
        if (entry.ValueKind != JsonValueKind.Object)
            throw values.Fail(obj.Path, at, $"expected {{ \"type\": \"ClassName\", ... }}, got {ValueReader.Shown(entry)}");
        if (!entry.TryGetProperty("type", out JsonElement typeValue)) throw values.Fail(obj.Path, at + ".type", "missing");
        if (typeValue.ValueKind != JsonValueKind.String) throw values.Fail(obj.Path, at + ".type", $"expected a class name, got {ValueReader.Shown(typeValue)}");
        Type type = values.ComponentTypeNamed(typeValue.GetString()!, obj.Path, at + ".type");
        if (type == typeof(Transform))
            throw values.Fail(obj.Path, at + ".type", "every object has its one Transform; set position, rotation and scale on the object");

        Component? component = placed ? obj.Components.FirstOrDefault(c => c.GetType() == type && !c.IsDestroyed) : null;
        if (component == null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                throw values.Fail(obj.Path, at + ".type", $"{type.Name} cannot be created: {(e.InnerException ?? e).Message}");
            }
            component.SceneObject = obj;
            obj.Components.Add(component);
            added.Add(component);
        }
        values.ReadMembers(component, entry, obj, type.Name + ".", skip: "type");
    }
}
