namespace Hush.Services.Analytics;

/// <summary>One paid ad impression, as the ad layer reports it to the session.</summary>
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
