/*
 * Finds the static fields of the engine and game assemblies by reflection and checks that a reset
 * restores each one that can hold state, unless Kept lists it. StatefulFields picks the fields and
 * CheckSlot takes each in turn: a writable one gets a value from Plant, while a read-only one is
 * checked through its elements or inner fields. ResetAnd then runs the engine's reset and judges
 * the result. Faults are gathered in one list, so a single run reports them together. A second
 * test compares the keys of Kept with the fields found, so that the list does not outlive the code
 * it describes.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Deadwave.Game.Tests;

/// <summary>
/// Every static field of the engine and the game that can hold state (a field that is not read-only, an
/// auto-property's backing field, or a read-only field holding a collection or an object with changeable
/// fields) is either put back by the engine's reset (which runs the game's reset too), or kept on purpose
/// and listed below with the reason. A new singleton or static that nobody resets fails here until it is
/// reset or listed.
/// <para>
/// The check plants a value in each field (a different value, a fresh object, one more element in a
/// collection, a changed field inside a held object), resets, and expects the field back where a reset
/// leaves it. Planted values are taken out again afterwards, so a failure leaves nothing behind.
/// </para>
/// </summary>
public sealed class StaticStateTests : GameTest
{
    /// <summary>
    /// These four reasons are shared by many entries of Kept. The tests look only at the keys; the
    /// reasons are there for the reader.
    /// </summary>
    private const string HostsSetting = "set by the host at start-up (command line, environment, test fixture); a reset keeps it";
    private const string Hook = "an engine service hooks the frame loop once, on first use, for the life of the process";
    private const string Table = "a constant table, never written after it is built";
    private const string Registry = "names made known once at start-up by the game (component types, assets, scene builders); a reset keeps them";

    /// <summary>Static state a reset keeps on purpose: the name as the test shows it, and why.</summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        // What the host owns and configures.
        ["Engine.Audio.Output"] = "the host's audio device (or the silent one); a reset keeps it",
        ["Engine.PlayerSettings.Current"] = "the player's settings, read by the host at start and kept across scenes",
        ["Engine.SettingsApplier.attached"] = "the settings the host attached; their changes are applied as they happen",
        ["Engine.Audio.MasterVolume"] = "the player's volume setting, applied by the host from the settings file",
        ["Engine.Log.sinks"] = "the host's log outputs; a reset keeps them",
        ["Engine.Preferences.Store"] = "the host's progress store; a reset keeps it",
        ["Game.GeneratedAssetCache.disk"] = "the host's disk cache of generated assets, in its data folder; a reset keeps it",
        ["Engine.NavMesh.DiskCache"] = "the host's disk cache, which keeps baked navigation grids too; a reset keeps it",
        ["Engine.NavMesh.BakeOnWorker"] = "the host's choice to bake navigation grids on a worker as a scene opens; a reset keeps it",
        ["Engine.NavGridCache.Directions"] = "a fixed table of directions, made once and never written",
        ["Engine.App.InternetReachable"] = HostsSetting,
        ["Engine.App.SystemLanguage"] = HostsSetting,
        ["Engine.App.MachineLanguage"] = HostsSetting,
        ["Engine.App.Clock"] = HostsSetting,
        ["Engine.App.ContentDirectory"] = HostsSetting,
        ["Engine.App.DataDirectory"] = HostsSetting,
        ["Engine.App.ConfigDirectory"] = HostsSetting,
        ["Engine.Screen.Width"] = "the window's size, kept up to date by the host",
        ["Engine.Screen.Height"] = "the window's size, kept up to date by the host",
        ["Engine.Screen.FullScreen"] = "the window's mode, kept up to date by the host",
        ["Engine.LoadCollections.Enabled"] = HostsSetting,
        ["Engine.FrameProfiler.Enabled"] = "switched on by the host's bench runs for the whole run",
        ["Engine.Rng.s0"] = "the host seeds the random source; a reset must not replay it",
        ["Engine.Rng.s1"] = "the host seeds the random source; a reset must not replay it",
        ["Engine.Rng.s2"] = "the host seeds the random source; a reset must not replay it",
        ["Engine.Rng.s3"] = "the host seeds the random source; a reset must not replay it",

        // The frame loop's wiring.
        ["Engine.Runtime.SceneOpened"] = Hook,
        ["Engine.Runtime.SceneClosed"] = Hook,
        ["Engine.Runtime.PhysicsStep"] = Hook,
        ["Engine.Runtime.GuiPassStarting"] = Hook,
        ["Engine.Runtime.FrameStarted"] = Hook,
        ["Engine.Runtime.StaticResets"] = "the resets themselves, added once by the game at start-up",
        ["Engine.Physics.hooked"] = Hook,
        ["Engine.Physics2D.hooked"] = Hook,
        ["Engine.NavMesh.hooked"] = Hook,

        // Registries filled once at start-up.
        ["Engine.ComponentTypes.ByName"] = Registry,
        ["Engine.ComponentTypes.Ambiguous"] = Registry,
        ["Engine.ComponentTypes.Registered"] = Registry,
        ["Engine.Assets.Factories"] = Registry,
        ["Engine.Assets.Providers"] = Registry,
        ["Engine.SceneManager.Builders"] = Registry,
        ["Game.SoundBank.Recipes"] = Registry,

        // Caches: the same answer every time for the same question, so keeping them changes nothing.
        ["Engine.NumberText.Texts"] = "the text of each whole number, made on first use",
        ["Engine.Routine.Names"] = "the name of each iterator type, made on first use",
        ["Engine.InputNames.WeaponNames"] = Table,
        ["Engine.FrameProfiler.TicksAtBegin"] = "the profiler's scratch ring; a measurement reads only what its own start wrote",
        ["Engine.FrameProfiler.BytesAtBegin"] = "the profiler's scratch ring; a measurement reads only what its own start wrote",
        ["Engine.FrameProfiler.next"] = "the profiler's scratch ring; a measurement reads only what its own start wrote",
        ["Engine.SqliteDatabase.Folding"] = "the database files open now (the host's progress and service data); each leaves it when it is closed",
        ["Engine.Assets.Made"] = "assets made from their factories, the same for every scene",
        ["Engine.Lifecycle.OverrideCache"] = "which lifecycle methods a component type overrides",
        ["Engine.MethodLookup.Cache"] = "which methods of a type answer a name",
        ["Engine.SettingMember.Cache"] = "a component type's settings, by reflection",
        ["Engine.ObjectTreeReader.CompanionRules"] = "which companions a component type requires, by reflection",
        ["Engine.Mesh.cube"] = "the shared primitive mesh, built on first use and never changed",
        ["Engine.Mesh.sphere"] = "the shared primitive mesh, built on first use and never changed",
        ["Engine.Mesh.cylinder"] = "the shared primitive mesh, built on first use and never changed",
        ["Engine.Mesh.capsule"] = "the shared primitive mesh, built on first use and never changed",
        ["Engine.Mesh.plane"] = "the shared primitive mesh, built on first use and never changed",
        ["Engine.Mesh.quad"] = "the shared primitive mesh, built on first use and never changed",
        ["Engine.Texture.white"] = "the shared white texture, built on first use and never changed",
        ["Engine.Physics.Query"] = "scratch buffers that every query fills anew; nothing is kept between queries",
        ["Engine.Lifecycle.Passes[].Items"] = "a pass's slots, kept for reuse; a reset empties the ones in use and sets the count to zero",
        ["Game.ZombieRig.rankDistances"] = "scratch buffer for the crowd's ranking, filled anew each time",
        ["Game.HumanoidBuilder.MeshCache"] = "procedural meshes by their inputs",
        ["Game.MaterialLibrary.Cache"] = "procedural materials by name",
        ["Game.MeshLibrary.Cache"] = "procedural meshes by name",
        ["Game.SpriteLibrary.Cache"] = "procedural sprites by name",
        ["Game.TextureLibrary.Cache"] = "procedural textures by name",
        ["Game.SoundBank.Made"] = "synthesised clips by name",
        ["Game.GeneratedAssetCache.Pending"] = "disk cache writes under way, which finish on their own whatever the scene",
        ["Game.PropBuilder.Made"] = "each prop look's meshes, built once and shared by every prop of that look",
        ["Game.Visuals.preparing"] = "the one background making of the sounds and textures, whose results the caches above keep",
        ["Game.WeaponPortraits.Made"] = "weapon pictures by weapon, angle and size, drawn once",
        ["Game.WeaponPortraits.Solids"] = "each weapon model's meshes and colours, read once",

        // Constant tables.
        ["Engine.NavGrid.NeighbourX"] = Table,
        ["Engine.NavGrid.NeighbourZ"] = Table,
        ["Engine.SqliteDatabase.Companions"] = Table,
        ["Engine.ObjectTreeReader.ObjectFields"] = Table,
        ["Engine.ObjectTreeReader.OverrideFields"] = Table,
        ["Game.ZombieArenaScene.Kinds"] = Table,
        ["Game.ZombieHitBoxes.Layout"] = Table,
        ["Game.GameManager.LevelAchievements"] = Table,
        ["Game.ProgressStore.OwnedWeapons"] = Table,
        ["Game.AchievementInfo.All"] = Table,
        ["Game.WeaponCatalogue.Weapons"] = Table,
        ["Game.HumanoidBuilder.Arms"] = Table,
        ["Game.HumanoidBuilder.Legs"] = Table,
        ["Game.MeshLibrary.Cards"] = Table,
        ["Game.SoundBank.Names"] = Table,
        ["Game.TextureLibrary.Recipes"] = Table,
        ["Game.SpriteLibrary.SpriteNames"] = Table,
        ["Game.Visuals.Entries"] = Table,
        ["Game.ZombieSounds.Vowels"] = Table,
        ["Game.WeaponSounds.Mp5"] = Table,
        ["Game.WeaponSounds.Ak47"] = Table,
        ["Game.WeaponSounds.M4"] = Table,
        ["Game.WeaponSounds.ScarL"] = Table,
        ["Game.WeaponSounds.Shotgun"] = Table,
        ["Engine.SettingKeys.All"] = Table,
        ["Engine.SettingKeys.ByKey"] = Table,
        ["Engine.SettingKeys.WindowModes"] = Table,
        ["Engine.SettingKeys.FrameCaps"] = Table,
        ["Engine.SettingKeys.Difficulties"] = Table,
        ["Engine.SettingKeys.Languages"] = Table,
        ["Engine.SettingKeys.CrosshairShapes"] = Table,
        ["Engine.SettingKeys.CrosshairColours"] = Table,
        ["Engine.PlayerSettings.WriteOptions"] = Table,
        ["Game.DifficultyFactors.Damage"] = Table,
        ["Game.DifficultyFactors.Health"] = Table,
        ["Game.CrosshairSetting.Sprites"] = Table,
        ["Game.CrosshairSetting.Colours"] = Table,
        ["Game.BindingSlots.MenuButtons"] = Table,
        ["Game.Rebinding.Candidates"] = Table,
        ["Game.OptionsScreen.Sections"] = Table,
    };

    /// <summary>
    /// One type from each assembly is enough to find it. NewObject also searches these two first
    /// when it needs a class behind an interface.
    /// </summary>
    private static readonly Assembly[] Checked = [typeof(Runtime).Assembly, typeof(GameStatics).Assembly];

    /// <summary>
    /// Walks the fields found by StatefulFields and hands each to CheckSlot, which plants, resets
    /// and compares. The assertion waits until the end, so one run names every fault found and not
    /// just the first.
    /// </summary>
    [Fact]
    public void EveryStaticStateIsResetOrKeptOnPurpose()
    {
        // The values read as "before" must be those a reset leaves, not those an earlier test
        // left, or a proper reset would look like a change.
        Runtime.Reset();
        var faults = new List<string>();
        foreach ((string name, FieldInfo field) in StatefulFields())
        {
            // Reflection cannot read or write a static of an open generic type, since each closed
            // type has its own copy. This comes before CheckSlot looks in Kept, so listing such a
            // field does not silence the fault.
            if (field.DeclaringType!.ContainsGenericParameters)
            {
                faults.Add($"{name}: a static of a generic type cannot be checked; keep such state elsewhere");
                continue;
            }
            CheckSlot(name, FieldSlot(field), faults, depth: 0);
        }
        // Comes before the assertion, which may throw, so that the next test starts from a reset
        // engine either way.
        Runtime.Reset();
        Assert.True(faults.Count == 0, "Static state that the engine's reset leaves behind:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Guards the list from the other side: a field that was renamed, removed or made unable to
    /// change leaves its key behind, and this test names it.
    /// </summary>
    [Fact]
    public void EveryKeptEntryNamesAStaticThatHoldsState()
    {
        // The names come from the same search as the main test uses, so a key must match NameOf's
        // spelling. A key with no bracket has to equal a static's name in full, while
        // "Engine.Lifecycle.Passes[].Items" is cut to "Engine.Lifecycle.Passes" first.
        var names = StatefulFields().Select(f => f.Name).ToHashSet();
        // An entry inside a held object ("Passes[].Items") names the static it starts from.
        string[] stale = Kept.Keys.Where(k => !names.Contains(k) && !names.Contains(k[..(k.IndexOf('[') is int i and >= 0 ? i : k.Length)])).ToArray();
        Assert.True(stale.Length == 0, "Listed as kept but no such stateful static: " + string.Join(", ", stale));
    }

    // ---------------------------------------------------------------- which fields hold state

    private static IEnumerable<(string Name, FieldInfo Field)> StatefulFields()
    {
        foreach (Assembly assembly in Checked)
        {
            foreach (Type type in assembly.GetTypes())
            {
                // Closures, cached method groups and constant data the compiler makes.
                if (type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                // DeclaredOnly keeps each field under the type that declares it, which is also the
                // type NameOf puts in its name.
                foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A constant is compiled into the code that uses it and cannot change at run
                    // time.
                    if (field.IsLiteral) continue;
                    // A writable field goes on to the check whatever it holds; a read-only one
                    // only if its value can change inside. The generic test must come first,
                    // because GetValue throws on a field of an open generic type. As a result only
                    // writable generic statics reach the fault in the main test.
                    if (field.IsInitOnly && (type.ContainsGenericParameters || !HoldsState(field.GetValue(null), 0))) continue;
                    yield return (NameOf(field), field);
                }
            }
        }
    }

    /// <summary>A checked name as the kept list writes it: element indexes left out ("Passes[3].Items" is "Passes[].Items").</summary>
    private static string Listed(string name) => System.Text.RegularExpressions.Regex.Replace(name, @"\[\d+\]", "[]");

    /// <summary>
    /// Builds the spelling that the keys of Kept use: the root namespace is dropped and a nested
    /// type's plus sign becomes a dot. The backing field "&lt;Clock&gt;k__BackingField" of
    /// Deadwave.Engine.App thus becomes "Engine.App.Clock".
    /// </summary>
    private static string NameOf(FieldInfo field)
    {
        string type = field.DeclaringType!.FullName!.Replace("Deadwave.", "", StringComparison.Ordinal).Replace('+', '.');
        string name = field.Name;
        // An auto-property's backing field goes by the property's name.
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
        return type + "." + name;
    }

    /// <summary>Whether a value can change: a collection or array, or an object with a field that can be written or holds such a value.</summary>
    private static bool HoldsState(object? value, int depth)
    {
        // A null in a read-only field stays null, so it holds nothing. The depth limit ends the
        // walk through objects that refer back to each other, which would otherwise recurse
        // without end.
        if (value == null || depth > 3 || IsImmutable(value.GetType())) return false;
        // An array or collection counts even when it is empty, since its elements can be set or
        // added to later without touching the field that holds it.
        if (value is Array || CollectionOf(value.GetType()) != null) return true;
        Type type = value.GetType();
        if (type.IsValueType && depth == 0) return false; // a read-only struct field cannot be changed
        // One writable field is enough, whatever its type. A read-only field counts only if the
        // value behind it can change, which the recursive call finds out one level deeper.
        foreach (FieldInfo f in InstanceFields(type))
            if (!f.IsInitOnly || HoldsState(f.GetValue(value), depth + 1)) return true;
        return false;
    }

    /// <summary>
    /// Types at which HoldsState stops. Strings, delegates and locks have private fields of their
    /// own, and without this list those would make a read-only string, callback or lock look like
    /// state that needs a reset.
    /// </summary>
    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(Type).IsAssignableFrom(type) ||
        typeof(Delegate).IsAssignableFrom(type) || type == typeof(Lock) || type == typeof(object);

    /// <summary>
    /// Goes up the base classes one by one because reflection does not return a base class's
    /// private fields when asked about a derived type. DeclaredOnly stops inherited fields from
    /// coming up twice.
    /// </summary>
    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    // ---------------------------------------------------------------- plant, reset, compare

    private static (Type Type, Func<object?> Get, Action<object?>? Set) FieldSlot(FieldInfo field, object? owner = null) =>
        (field.FieldType, () => field.GetValue(owner), field.IsInitOnly ? null : v => field.SetValue(owner, v));

    /// <summary>
    /// A slot is a place that holds a value: a static field, an array element or a field inside a
    /// held object. With a setter, the whole value is replaced and checked after a reset. Without
    /// one, the value stays and the check goes inside it, calling itself for array elements and
    /// inner fields and CheckCollection for collections.
    /// </summary>
    private void CheckSlot(string name, (Type Type, Func<object?> Get, Action<object?>? Set) slot, List<string> faults, int depth)
    {
        // Asked at every level, not just for the static itself, so an entry can excuse one inner
        // field. "Engine.Lifecycle.Passes[3].Items" is looked up as
        // "Engine.Lifecycle.Passes[].Items", and the other fields of each pass are still checked.
        if (Kept.ContainsKey(Listed(name))) return;
        object? before = slot.Get();
        if (slot.Set != null)
        {
            object? planted;
            try
            {
                // The old value is passed along so that the new one differs from it; an equal
                // value would pass even if no reset touched the slot.
                planted = Plant(slot.Type, before);
            }
            catch (NotSupportedException e)
            {
                // A type that cannot be made counts as a fault, not as a pass, so an unchecked
                // field does not slip by unseen.
                faults.Add($"{name}: cannot plant a value to check its reset ({e.Message}); keep it or give it a type the check can make");
                return;
            }
            slot.Set(planted);
            string? fault = ResetAnd(() =>
            {
                object? after = slot.Get();
                // The slot is read again through its getter, because a reset may have put a
                // different object there.
                return SameAsBefore(before, after, planted) ? null : $"still {Shown(after)} after a reset (was {Shown(before)})";
            });
            if (fault != null)
            {
                faults.Add($"{name}: {fault}");
                // Needed only on a fault: the planted value may still be in place and would
                // disturb the fields checked after this one. When the check passes, the reset has
                // already restored the slot.
                slot.Set(before);
            }
            return;
        }

        // An array behind a read-only field cannot grow or be swapped, so its elements are its
        // state. Each becomes a slot of its own, and an empty array yields none.
        if (before is Array array)
        {
            Type element = array.GetType().GetElementType()!;
            for (int i = 0; i < array.Length; i++)
            {
                // The closures capture this copy; a for loop has a single variable i that all of
                // them would share.
                int index = i;
                object? item = array.GetValue(i);
                // An element that is itself a stateful object is checked inside; a plain element is replaced.
                Action<object?>? set = HoldsState(item, 1) ? null : v => array.SetValue(v, index);
                // The index in the name tells a reader which element failed, and Listed strips it
                // again for the lookup in Kept.
                CheckSlot($"{name}[{i}]", (element, () => array.GetValue(index), set), faults, depth + 1);
            }
            return;
        }
        // Stands after the array branch because arrays implement ICollection too, but with a fixed
        // size that refuses Add.
        if (before != null && CollectionOf(before.GetType()) != null)
        {
            CheckCollection(name, before, faults);
            return;
        }
        // State that lies too deep is reported instead of being passed over, so it has to be
        // listed in Kept or moved nearer the surface.
        if (before == null || depth >= 3)
        {
            faults.Add($"{name}: holds state the check cannot reach");
            return;
        }
        // Uses the same condition as HoldsState, so the fields visited are those that made the
        // object count as stateful. The held object is the owner of each new slot, so a planted
        // value is written into the live object.
        foreach (FieldInfo f in InstanceFields(before.GetType()))
            if (!f.IsInitOnly || HoldsState(f.GetValue(before), depth + 1))
                CheckSlot($"{name}.{f.Name}", FieldSlot(f, before), faults, depth + 1);
    }

    /// <summary>The element type of a collection that can be added to (a list, set or dictionary), or null.</summary>
    private static Type? CollectionOf(Type type) =>
        type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))?.GetGenericArguments()[0];

    /// <summary>
    /// Adds one element to the live collection and expects a reset to bring the count back. With
    /// two elements before, planting makes three and the reset must leave two. Only the count is
    /// compared, not the elements.
    /// </summary>
    private void CheckCollection(string name, object collection, List<string> faults)
    {
        Type type = collection.GetType();
        Type element = CollectionOf(type)!;
        // Works through the interface because some collections hide these members on the class: a
        // dictionary's Add for a whole pair can be reached only as a member of ICollection.
        Type collectionType = typeof(ICollection<>).MakeGenericType(element);
        PropertyInfo countProperty = collectionType.GetProperty("Count")!;
        int Count() => (int)countProperty.GetValue(collection)!;
        // Taken before planting; this is the number the reset has to return to.
        int count = Count();
        object? planted;
        try
        {
            // A dictionary's element is a key and value pair. The key must be a real value, as a
            // dictionary refuses null keys, but the value may be null if its type cannot be made.
            if (element.IsGenericType && element.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            {
                Type[] kv = element.GetGenericArguments();
                planted = Activator.CreateInstance(element, Plant(kv[0], null), PlantOrNull(kv[1]));
            }
            else
                planted = Plant(element, null);
            collectionType.GetMethod("Add")!.Invoke(collection, [planted]);
        }
        catch (NotSupportedException e)
        {
            faults.Add($"{name}: cannot plant an element to check its reset ({e.Message}); keep it or give it a type the check can make");
            return;
        }
        // Count is called again after the reset, on the same collection object that was read
        // before.
        string? fault = ResetAnd(() => Count() == count ? null : $"{Count()} elements after a reset (was {count})");
        if (fault == null) return;
        faults.Add($"{name}: {fault}");
        // The reset did not restore the count, so the planted element is taken out by hand, or it
        // would stay for later tests.
        collectionType.GetMethod("Remove")!.Invoke(collection, [planted]);
    }

    /// <summary>A planted value, or nothing where a reference type cannot be made (a dictionary's value may be empty).</summary>
    private static object? PlantOrNull(Type type)
    {
        // The filter catches the exception only for reference types. A value type cannot be null,
        // so its exception goes on to CheckCollection, which reports it as a fault.
        try
        {
            return Plant(type, null);
        }
        catch (NotSupportedException) when (!type.IsValueType)
        {
            return null;
        }
    }

    /// <summary>Runs the engine's reset and then the check; a reset that throws or logs an error is a fault too.</summary>
    private string? ResetAnd(Func<string?> check)
    {
        // Errors may have been logged before this reset. The count marks where they end, so that
        // only later ones are blamed on the planted value.
        int errors = LogSink.Errors.Count();
        try
        {
            Runtime.Reset();
        }
        catch (Exception e)
        {
            // A reset that throws may have stopped halfway, so the slot is not compared; the
            // failure itself is the fault, and the callers then take the planted value out.
            return $"the reset failed with the planted value: {e.GetType().Name}: {e.Message}";
        }
        // A logged error is reported ahead of the comparison, even if the slot came back as it
        // was. Only the first new one is shown.
        if (LogSink.Errors.Skip(errors).Select(e => e.Text).FirstOrDefault() is { } error) return $"the reset failed with the planted value: {error}";
        return check();
    }

    /// <summary>
    /// Decides whether a slot came back. Null must be null again, and values and strings must be
    /// equal. For other objects a reset may make a new one, so it is enough that the object is not
    /// the planted one and has the same class as before; its contents are not compared.
    /// </summary>
    private static bool SameAsBefore(object? before, object? after, object? planted)
    {
        if (before == null) return after == null;
        if (before.GetType().IsValueType || before is string) return before.Equals(after);
        return after != null && !ReferenceEquals(after, planted) && after.GetType() == before.GetType();
    }

    private static string Shown(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        Array a => $"{value.GetType().Name} of {a.Length}",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="other"/>.</summary>
    private static object? Plant(Type type, object? other)
    {
        // A nullable type is planted with a value of the type inside it: an empty int? becomes 7.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Plant(inner, other);
        // False and null both become true, and true becomes false.
        if (type == typeof(bool)) return !(other is true);
        if (type.IsEnum)
        {
            // Takes the first defined value that differs from the old one.
            foreach (object v in Enum.GetValues(type))
                if (!v.Equals(other)) return v;
            // Reached when the enum defines no other value. The next number is used even though it
            // has no name: with a single member of value 0 the result is 1.
            return Enum.ToObject(type, Convert.ToInt64(other, System.Globalization.CultureInfo.InvariantCulture) + 1);
        }
        if (type.IsPrimitive)
        {
            double d = other == null ? 0 : Convert.ToDouble(other, System.Globalization.CultureInfo.InvariantCulture);
            // Normally adds seven, so 5 becomes 12 and a missing value becomes 7. From a million
            // up, and for infinity or NaN, it takes 3 instead, because adding seven to a huge
            // float can round back to the same number or leave infinity as it is.
            double planted = double.IsFinite(d) && Math.Abs(d) < 1e6 ? d + 7 : 3;
            return Convert.ChangeType(planted, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        // Adding to the old text makes it differ from any old value, and null gives "planted".
        if (type == typeof(string)) return (other as string ?? "") + "planted";
        // A Type object cannot be constructed like other classes, so an existing one is used.
        if (type == typeof(Type)) return typeof(StaticStateTests);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Builds a method with the delegate's own parameters that does nothing and returns the
            // default of its return type. If a reset calls the planted callback, the call fits the
            // signature and goes through.
            MethodInfo invoke = type.GetMethod("Invoke")!;
            ParameterExpression[] parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // A new array is a different object, which is what SameAsBefore looks at, so its one
        // element can stay at its default.
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsValueType)
        {
            // A struct with each field planted in turn (vectors, colours, tuples).
            object boxed = RuntimeHelpers.GetUninitializedObject(type);
            // The struct stays boxed while its fields are set, since SetValue on an unboxed struct
            // would change a copy. Each field is planted against the old struct's field, or
            // against zero if there is none: three zero floats become 7, 7 and 7.
            foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(boxed, Plant(f.FieldType, f.GetValue(other ?? boxed)));
            return boxed;
        }
        // The old value is not needed here, as a fresh object differs from it by reference.
        return NewObject(type);
    }

    /// <summary>A fresh object of a class (or of a concrete class behind an interface or abstract type).</summary>
    private static object NewObject(Type type)
    {
        Type concrete = type;
        if (type.IsAbstract || type.IsInterface)
        {
            // Looks in the engine and the game first, then in the two test assemblies, and takes
            // the first concrete class that fits. If there is none, the exception tells the caller
            // to report that the field cannot be planted.
            concrete = Checked.Append(typeof(StaticStateTests).Assembly).Append(typeof(EngineTest).Assembly)
                .SelectMany(a => a.GetTypes())
                .FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t))
                ?? throw new NotSupportedException($"no class to stand for {type.Name}");
        }
        if (concrete == typeof(SceneObject)) return new SceneObject("Planted");
        // A component is made by adding it to a scene object, so that it has an owner when a reset
        // handles it.
        if (typeof(Component).IsAssignableFrom(concrete)) return new SceneObject("Planted").AddComponent(concrete);
        // Non-public constructors count too, so a singleton with a private constructor can still
        // be made.
        if (concrete.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } empty)
            return empty.Invoke(null);
        // The simplest constructor whose arguments can be made, so the object is whole for a reset that closes it.
        foreach (ConstructorInfo ctor in concrete.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                     .OrderBy(c => c.GetParameters().Length))
        {
            // Constructors are tried from the fewest parameters up. One whose arguments cannot be
            // made, or that throws on the planted ones, is passed over for the next.
            try
            {
                // A parameter of the wanted type itself gets null, because making one would call
                // for another of the same type without end. Other arguments are planted by the
                // same rules as fields.
                return ctor.Invoke(ctor.GetParameters().Select(p => p.ParameterType == type ? null : Plant(p.ParameterType, null)).ToArray());
            }
            catch (Exception e) when (e is NotSupportedException or TargetInvocationException or ArgumentException)
            {
            }
        }
        // An empty shell of the class: enough to be held and let go by a reset that does not use it.
        object shell = RuntimeHelpers.GetUninitializedObject(concrete);
        // No constructor has run on the shell, so a finalizer would work on fields that were never
        // set.
        GC.SuppressFinalize(shell);
        return shell;
    }
}
