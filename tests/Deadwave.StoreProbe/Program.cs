using System.Globalization;
using Deadwave.Engine;
using Deadwave.Game;

// Usage: Deadwave.StoreProbe DATABASE KEY VALUE
// Writes KEY = VALUE (a whole number when it parses as one) to the preference store in DATABASE,
// prints "written" and then waits for standard input, so the test can kill it at that moment.
// Usage: Deadwave.StoreProbe DATABASE KEY
// Opens the store, prints what KEY reads as and how the store is kept ("saved", "read-only",
// "in memory"), and prints the log's warnings and errors, one a line.
// Usage: Deadwave.StoreProbe level DATA_DIR Mission|Survival
// Plays the first level of the arena headless on the progress store of DATA_DIR, killing the zombies as they
// come, up to the moment that decides the level: the kill that reaches the target (Mission) or the player's
// death (Survival, after three kills). Just before it, it prints "deciding COINS" (the level's coins so far);
// then it decides the level and runs frames until it is killed.
// Usage: Deadwave.StoreProbe stream DATABASE
// Writes "n1" = 1, "n2" = 2, ... and "Last" = the same number to the preference store in DATABASE as fast as it can,
// printing each number once both of its writes have returned, until it is killed.
if (args.Length == 3 && args[0] == "level") return Level(args[1], args[2]);
if (args.Length == 2 && args[0] == "stream") return Stream(args[1]);
if (args.Length is not (2 or 3))
{
    Console.Error.WriteLine("usage: Deadwave.StoreProbe DATABASE KEY [VALUE] | level DATA_DIR MODE | stream DATABASE");
    return 2;
}
var log = new MemoryLogSink();
Log.Configure(log);
var store = SqlitePreferenceStore.Open(args[0]);
if (args.Length == 2)
{
    string value = store.TryGet(args[1], out PreferenceValue read) ? (read.IsText ? read.Text! : read.Integer.ToString(CultureInfo.InvariantCulture)) : "(absent)";
    string kept = store.IsPersistent ? "saved" : store.IsReadOnly ? "read-only" : "in memory";
    store.Set(args[1], PreferenceValue.Of("changed by the probe"));
    Console.Out.WriteLine($"{args[1]}={value} {kept}");
    foreach (LogEntry entry in log.Entries.Where(e => e.Level != LogLevel.Info)) Console.Out.WriteLine($"{entry.Level}: {entry.Text}");
    store.Dispose();
    return 0;
}
store.Set(args[1], int.TryParse(args[2], out int number) ? PreferenceValue.Of(number) : PreferenceValue.Of(args[2]));
Console.Out.WriteLine(store.IsPersistent ? "written" : "not persistent");
Console.Out.Flush();
Console.In.ReadLine();
store.Dispose();
return 0;

static int Level(string dataDir, string mode)
{
    const float frame = 1f / 60f;
    Log.Configure(new MemoryLogSink());
    App.ContentDirectory = App.DefaultContentDirectory();
    App.DataDirectory = dataDir;
    App.InternetReachable = false;
    Runtime.Reset();
    Preferences.Store = SqlitePreferenceStore.OpenInFolder(dataDir);
    ServiceDatabase.UseInMemory();
    GameAssembly.Register();
    Rng.Seed(1);
    ProgressStore.Mode.Set(mode);
    ProgressStore.Level.Set(1);
    ProgressStore.NextLevel1.Set(ProgressStore.Click);
    ProgressStore.NextLevel2.Set(ProgressStore.Click);
    SceneManager.LoadNow("Outskirts");
    Runtime.RunFrame(frame);
    GameManager manager = GameManager.instance!;
    bool mission = mode == ProgressStore.ModeMission;
    int before = mission ? manager.LevelTarget - 1 : 3;

    CharacterDamage NextZombie()
    {
        for (int i = 0; i < 60 * 600; i++)
        {
            if (SceneObject.FindObjectsOfType<CharacterDamage>().FirstOrDefault(z => z.hitPoints > 0f) is { } zombie) return zombie;
            Runtime.RunFrame(frame);
        }
        throw new TimeoutException("no zombie came within ten minutes of game time");
    }
    static void Kill(CharacterDamage zombie) => zombie.ApplyDamage(10000f, System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.Zero, null, isPlayer: true, isExplosion: false);

    while (manager.currentZombie < before)
    {
        Kill(NextZombie());
        Runtime.RunFrame(frame);
    }
    CharacterDamage? last = mission ? NextZombie() : null;
    Console.Out.WriteLine($"deciding {ScoreScript.coins.ToString(CultureInfo.InvariantCulture)}");
    Console.Out.Flush();
    if (last != null) Kill(last);
    else SceneObject.FindObjectOfType<PlayerAvatar>()!.ApplyDamage(10000f, null, true);
    while (true) Runtime.RunFrame(frame);
}

static int Stream(string database)
{
    Log.Configure(new MemoryLogSink());
    var store = SqlitePreferenceStore.Open(database);
    if (!store.IsPersistent)
    {
        Console.Out.WriteLine("not persistent");
        return 1;
    }
    for (int n = 1; ; n++)
    {
        store.Set($"n{n.ToString(CultureInfo.InvariantCulture)}", PreferenceValue.Of(n));
        store.Set("Last", PreferenceValue.Of(n));
        Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    }
}
