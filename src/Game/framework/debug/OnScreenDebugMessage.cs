namespace Brassholm.Framework;

/// <summary>One on-screen message and the real time at which it expires.</summary>
public sealed record OnScreenDebugMessage(string message, double endTime);
