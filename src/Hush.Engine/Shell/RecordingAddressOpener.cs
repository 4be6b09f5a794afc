namespace Hush.Engine;

/// <summary>Keeps the addresses instead of opening them: headless runs and tests.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(Uri address)
    {
        _opened.Add(address.AbsoluteUri);
        Log.Info($"address not opened (no desktop): {address.AbsoluteUri}");
        return true;
    }
}
