namespace Deadwave.Engine.Tests.Left;

/// <summary>Shares its class name with Right.Twin, so scene files cannot name either.</summary>
public sealed class Twin : Component;
