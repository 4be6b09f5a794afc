using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// One pointer's event for the element that holds it, in screen pixels (y up).
/// <see cref="IsOverPressed"/> tells whether the pointer is still over that element.
/// </summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta, bool IsOverPressed);
