namespace Quorvalen.Game.Platform;

/// <summary>The reward a rewarded video reports: a type and an amount, as the client configures them.</summary>
public sealed record AdReward(string Type, double Amount);
