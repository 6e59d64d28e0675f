namespace Deadwave.Game.Tests;

/// <summary>Records the named messages a weapon sends to what it hits and to its own parents.</summary>
public sealed class WeaponMessageProbe : Behaviour
{
    public readonly List<float> healthChanges = [];
    public readonly List<float> damages = [];
    public readonly List<string> hooks = [];

    public void ChangeHealth(float amount) => healthChanges.Add(amount);
    public void Damage(float amount) => damages.Add(amount);
    public void OnGunlinesFire() => hooks.Add("OnGunlinesFire");
    public void OnGunlinesLaunch() => hooks.Add("OnGunlinesLaunch");
    public void OnGunlinesReload() => hooks.Add("OnGunlinesReload");
    public void OnGunlinesBeaming() => hooks.Add("OnGunlinesBeaming");
    public void OnGunlinesStopBeaming() => hooks.Add("OnGunlinesStopBeaming");
}
