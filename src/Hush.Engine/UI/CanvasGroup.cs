namespace Hush.Engine.UI;

/// <summary>Fades a subtree (alpha multiplies down the tree) and can make it non-interactive or transparent to pointers.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsFinite(value))
            {
                _alpha = MathEx.Clamp01(value);
            }
        }
    }

    /// <summary>When false, controls in the subtree take no action (they still hold the pointers they catch).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            foreach (var control in GetComponentsInChildren<Selectable>(includeInactive: true))
            {
                control.UpdateTint();
            }
        }
    }

    /// <summary>When false, pointers pass through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
