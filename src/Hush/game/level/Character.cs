using Hush.Core;
using Hush.Engine;
using Hush.Items;

namespace Hush.Level;

/// <summary>The player's visible body for one item.</summary>
public sealed class Character : VLBehaviour
{
    public const float HIDE_TIME = 0.25f;

    public IMode mode = null!;
    public Collider _handCollider = null!;
    public GameObject shootCanvas = null!;

    public Animator animator { get; private set; } = null!;

    public bool dead { get; set; }

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>()!;
        if (animator != null)
        {
            animator.SetBool("Look", true);
        }
    }

    public void Tap()
    {
    }
}
