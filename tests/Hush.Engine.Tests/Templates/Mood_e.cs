/*
 * Content gives these by name; the error for a bad name lists them.
 */
namespace Hush.Engine.Tests.Templates;

public enum Mood_e
{
    Calm,
    Angry,
    SCARED,
}
