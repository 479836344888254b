namespace Sdk.Ads;

/// <summary>What a rewarded video pays out, as the network labels it.</summary>
public readonly record struct AdReward(string Label, int Amount);
