namespace Hush.Services.Sdk;

/// <summary>What a rewarded ad grants when it has been watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
