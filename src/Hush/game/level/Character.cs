using Hush.Core;

namespace Hush.Level;

/// <summary>The player's visible body for one item.</summary>
public sealed class Character : VLBehaviour
{
    public const float HIDE_TIME = 0.25f;

    public bool dead { get; set; }

    public void Tap()
    {
    }
}
