namespace Deadwave.Engine.Tests.Right;

/// <summary>Shares its class name with Left.Twin, so scene files cannot name either.</summary>
public sealed class Twin : Component;
