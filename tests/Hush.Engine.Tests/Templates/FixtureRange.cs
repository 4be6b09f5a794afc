/*
 * Value type without settable fields of its own kind, built from two numbers.
 */
namespace Hush.Engine.Tests.Templates;

public record struct FixtureRange(float Min, float Max);
