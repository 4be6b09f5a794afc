using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// The layout rectangle of an interface object, relative to its parent's rectangle: anchors (a
/// fraction of the parent's rectangle for the lower-left and upper-right corners), a pivot (a
/// fraction of its own rectangle), the pivot's position from the anchors and the size beyond the
/// anchors' span. Scale and the rotation about the screen axis are the object's
/// <see cref="Engine.Transform"/> values, so tweens of the transform drive the interface too.
/// World coordinates are screen pixels, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's position from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the anchors' span (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor. Setting it moves that corner only.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            if (!Guard(value))
            {
                return;
            }

            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor. Setting it moves that corner only.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            if (!Guard(value))
            {
                return;
            }

            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
        }
    }

    /// <summary>The object's local scale (its transform's).</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Degrees about the screen axis, counter-clockwise on screen (the transform's roll).</summary>
    public float Rotation
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * Rotations.Rad2Deg;
        }

        set
        {
            if (float.IsFinite(value))
            {
                Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Rotations.Deg2Rad);
            }
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public UiRect Rect
    {
        get
        {
            Compute(out _, out var rect);
            return rect;
        }
    }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>From its own space to screen pixels.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Compute(out var world, out _);
            return world;
        }
    }

    /// <summary>The pivot in screen pixels. Setting it moves the anchored position.</summary>
    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (!Guard(value))
            {
                return;
            }

            GetParentSpace(out var parentWorld, out var parentRect);
            if (!Matrix3x2.Invert(parentWorld, out var inverse))
            {
                return;
            }

            var inParent = Vector2.Transform(value, inverse);
            AnchoredPosition = inParent - AnchorReference(parentRect);
        }
    }

    /// <summary>The rectangle of the parent object, or null at the top of an interface tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            return parent != null ? parent.GameObject.GetComponent<RectTransform>() : null;
        }
    }

    /// <summary>The four corners in screen pixels: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        Compute(out var world, out var rect);
        WriteCorners(world, rect, corners);
    }

    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>A screen point in this rectangle's own space; false when the rectangle is collapsed (zero scale).</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (Matrix3x2.Invert(LocalToWorld, out var inverse))
        {
            local = Vector2.Transform(screen, inverse);
            return true;
        }

        local = default;
        return false;
    }

    /// <summary>Whether a screen point lies on this rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryScreenToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>Sets the width or height keeping the anchors and the pivot where they are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        GetParentSpace(out _, out var parentRect);
        if (axis == RectAxis.Horizontal)
        {
            SizeDelta = new Vector2(size - (parentRect.Width * (_anchorMax.X - _anchorMin.X)), _sizeDelta.Y);
        }
        else
        {
            SizeDelta = new Vector2(_sizeDelta.X, size - (parentRect.Height * (_anchorMax.Y - _anchorMin.Y)));
        }
    }

    internal static void WriteCorners(in Matrix3x2 world, UiRect rect, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), world);
        corners[1] = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), world);
        corners[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), world);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), world);
    }

    /// <summary>This rectangle's placement in a parent rectangle (in the parent's space).</summary>
    internal void ComputeLocal(UiRect parentRect, out Matrix3x2 local, out UiRect rect)
    {
        var aMin = parentRect.PointAt(_anchorMin);
        var aMax = parentRect.PointAt(_anchorMax);
        var size = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + ((aMax - aMin) * _pivot) + _anchoredPosition;
        rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        var scale = Transform.LocalScale;
        local = Matrix3x2.CreateScale(scale.X, scale.Y);
        var rotation = Transform.LocalRotation;
        if (rotation != Quaternion.Identity)
        {
            local *= Matrix3x2.CreateRotation(Rotation * Rotations.Deg2Rad);
        }

        local *= Matrix3x2.CreateTranslation(pivotPos);
    }

    /// <summary>World matrix and own rectangle, computed up the chain (parents' layout groups applied first).</summary>
    internal void Compute(out Matrix3x2 world, out UiRect rect)
    {
        var canvas = ParentRect == null ? GetComponent<Canvas>() : null;
        if (canvas != null)
        {
            canvas.ComputeRoot(out world, out rect);
            return;
        }

        GetParentSpace(out var parentWorld, out var parentRect);
        ComputeLocal(parentRect, out var local, out rect);
        world = local * parentWorld;
    }

    private void GetParentSpace(out Matrix3x2 parentWorld, out UiRect parentRect)
    {
        var parent = ParentRect;
        if (parent == null)
        {
            // Outside any canvas the parent space is the screen itself.
            var screen = GameObject.World.Screen;
            parentWorld = Matrix3x2.Identity;
            parentRect = new UiRect(0f, 0f, screen.Width, screen.Height);
            return;
        }

        parent.Compute(out parentWorld, out parentRect);
        var group = parent.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            group.Apply(parentRect);
        }
    }

    private Vector2 AnchorReference(UiRect parentRect)
    {
        var aMin = parentRect.PointAt(_anchorMin);
        var aMax = parentRect.PointAt(_anchorMax);
        return aMin + ((aMax - aMin) * _pivot);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (Guard(value))
        {
            field = value;
        }
    }

    private bool Guard(Vector2 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y))
        {
            return true;
        }

        Log.Error($"{Name}: refused a non-finite rectangle value {v}");
        return false;
    }
}
