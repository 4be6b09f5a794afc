namespace Hush.Services.Sdk;

/// <summary>What the mediation SDK reports once it has started.</summary>
public sealed record AdSdkConfiguration(string CountryCode, ConsentGeography ConsentGeography);
