using System.Runtime;

namespace Deadwave.Engine;

/// <summary>
/// The host's choice (off by default, and in tests) to collect the garbage at each scene load and then hold collections
/// off during play: the load's objects are promoted while the load already takes its time, and the runtime is asked for
/// a region without collections of <see cref="PlayBudgetBytes"/>, which steady headless play (a few hundred bytes a frame)
/// fills in no less than twenty minutes. Should play allocate more than that, the runtime collects as usual and the region ends until the next
/// load; nothing else changes.
/// </summary>
public static class LoadCollections
{
    /// <summary>What play may allocate after a load before the runtime collects again.</summary>
    public const long PlayBudgetBytes = 32L * 1024 * 1024;

    public static bool Enabled { get; set; }

    /// <summary>Called by the scene manager once a load has opened its scene.</summary>
    internal static void AfterLoad()
    {
        if (!Enabled) return;
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // The region had ended already (play allocated past the budget).
            }
        }
        try
        {
            // Starting the region collects everything first (a full, blocking collection).
            GC.TryStartNoGCRegion(PlayBudgetBytes);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // The runtime cannot set that much aside here: collections run as usual.
            GC.Collect();
        }
    }
}
