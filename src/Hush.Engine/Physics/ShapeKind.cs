/*
 * Tags a WorldShape so ShapeQueries can choose the matching math.
 */
namespace Hush.Engine;

internal enum ShapeKind : byte
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
}
