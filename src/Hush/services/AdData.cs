namespace Hush.Services;

/// <summary>One paid ad impression in the session record sent to the backend (field names and order are the wire format).</summary>
public sealed class AdData
{
    public float revenue;
    public string? country_code;
    public string? currency;
    public string? network_name;
    public string? ad_unit_id;
    public string? network_placement;
    public string? placement;
    public string? creative_id;
}
