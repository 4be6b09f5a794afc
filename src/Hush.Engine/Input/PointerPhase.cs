/*
 * Gives a pointer's press stage: the first three count as down; `InputState` drops the last two
 * next frame.
 */
namespace Hush.Engine;

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
