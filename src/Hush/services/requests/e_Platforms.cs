namespace Hush.Services.Requests;

/// <summary>The platform codes the backend knows.</summary>
public enum e_Platforms
{
    None = 0,
    Ios = 1,
    Android = 2,
}
