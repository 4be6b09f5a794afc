using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// Sits on each piece of a cut monster: the cut face glows from the blade and cools, and a moment
/// after the cut the pieces of that monster too small to read are hidden.
/// </summary>
public sealed class SlicedPart : VLBehaviour
{
    public const float HIDE_DELAY = 0.1f;

    /// <summary>The name of the material the blade leaves on a cut face.</summary>
    public const string CUT_FACE = "CutFace";

    private const float COOL_TIME = 0.8f;
    private static readonly Color CUT_GLOW = new(0.55f, 0.95f, 1f, 1f);

    /// <summary>A fresh glowing cut face, made once per cut and shared by its two pieces.</summary>
    public static Material NewCutFace() => new(CUT_FACE) { Color = new Color(0.75f, 0.9f, 0.92f, 1f), EmissionColor = CUT_GLOW };

    protected override void Start()
    {
        Cool();
        InvokeCallback(HIDE_DELAY, HideLowPieces, false);
    }

    private void Cool()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || renderer.MaterialCount == 0)
        {
            return;
        }

        var face = renderer.CurrentMaterials[^1];
        if (face.Name != CUT_FACE || Tween.IsTweening(face))
        {
            // The other piece shares the face and already cools it.
            return;
        }

        Tween.To(face, () => face.EmissionColor, c => face.EmissionColor = c, Color.Black, COOL_TIME);
    }

    private void HideLowPieces()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        foreach (var low in parent.GetComponentsInChildren<HideVerticesLow>(includeInactive: true))
        {
            low.Hide();
        }
    }
}
