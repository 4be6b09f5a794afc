namespace Hush.Services.Sdk;

/// <summary>Where the mediation SDK places the player for consent rules.</summary>
public enum ConsentGeography
{
    Unknown = 0,

    /// <summary>A region where consent must be asked before personalised ads.</summary>
    Gdpr = 1,

    Other = 2,
}
