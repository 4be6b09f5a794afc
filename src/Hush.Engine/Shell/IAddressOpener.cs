namespace Hush.Engine;

/// <summary>Hands an address the shell has already checked to whatever shows it.</summary>
public interface IAddressOpener
{
    /// <summary>True when the address was handed over.</summary>
    bool Open(Uri address);
}
