/*
 * Plays a whole level with one part removed and checks that the loss costs one logged error and
 * nothing else. Each case writes its own body and room content, starts the game, then replaces the
 * mode's body template before setting the map up again. From there it hides, looks and kills the
 * monster as an ordinary game would. The content must be on disk before the game starts, and the
 * template must be replaced before the map setup that uses it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Hush.Engine;
using Hush.Items;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// A radar body or a room's screen built without what they need, and a room without a screen: each
/// is one error naming what is missing, and the level is still played through to a win.
/// </summary>
[Collection("World")]
public sealed class DetectorAndScreenBadInputTests : GameSceneTest
{
    /// <summary>
    /// Log counts exceptions statically, across tests, so the count at construction is the baseline
    /// and only the difference is checked.
    /// </summary>
    private readonly int _exceptions = Log.ExceptionCount;

    private List<string> Errors() => LogSink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>The shipped body with one of its item's fields cleared, written as this test's own.</summary>
    private void WriteBody(string body, string? clearField)
    {
        var text = File.ReadAllText(Path.Combine(ContentRoot.Locate().FullPath, "Characters", body + ".json"));
        var root = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        if (clearField is not null)
        {
            // If no item has the field, the null result makes the next line throw, so a renamed
            // field fails the test instead of leaving the body whole.
            var fields = FindFields(root, clearField)!;
            fields[clearField] = null;
        }

        WriteContent("Characters/" + body, root.ToJsonString());
        CopyShippedContent("Items/RadarDot");
    }

    /// <summary>
    /// Depth-first search for the first "fields" object holding the key, even with a null value. An
    /// object's own fields are tried before its children, and the lazy query stops at the first
    /// hit.
    /// </summary>
    private static JsonObject? FindFields(JsonNode? node, string field)
    {
        switch (node)
        {
            case JsonObject o when o["fields"] is JsonObject f && f.ContainsKey(field):
                return f;
            case JsonObject o:
                return o.Select(p => FindFields(p.Value, field)).FirstOrDefault(f => f is not null);
            case JsonArray a:
                return a.Select(n => FindFields(n, field)).FirstOrDefault(f => f is not null);
            default:
                return null;
        }
    }

    /// <summary>A room with one monster and, unless <paramref name="screenSurfaces"/> is 0, a screen of that many materials.</summary>
    private void WriteRoomWithScreen(int screenSurfaces)
    {
        WriteMonster("Tall");
        var surfaces = string.Join(", ", Enumerable.Range(0, screenSurfaces).Select(i => $$"""{ "name": "S{{i}}" }"""));
        var screen = screenSurfaces == 0 ? string.Empty : $$"""
            , { "name": "Screen", "position": [0, 0, 20], "components": [
                { "type": "PrimitiveMesh", "fields": { "parts": [ { "shape": "Quad" } ], "surfaces": [ {{surfaces}} ] } },
                { "type": "Tv", "fields": { "tvLight": { "ref": "Screen/Glow", "component": "Light" } } } ],
              "children": [ { "name": "Glow", "components": [ { "type": "Light" } ] } ] }
            """;
        // Without a screen this is empty and the Map component ends in a trailing comma, which the
        // content reader has to accept.
        var tv = screenSurfaces == 0 ? string.Empty : """ "fields": { "tv": { "ref": "Screen", "component": "Tv" } } """;
        WriteContent("Maps/Map0", $$"""
            {
              "name": "Map0",
              "components": [ { "type": "Map", {{tv}} } ],
              "children": [ { "template": "Monsters/Tall", "name": "M0", "position": [0, 0, 40] } {{screen}} ]
            }
            """);
        WriteContent("Maps/MapSun", """{ "name": "MapSun", "components": [ { "type": "MapSun" } ] }""");
    }

    /// <summary>
    /// Each case removes one thing only: the radar cases keep a complete two-material screen, and
    /// the screen cases leave the body untouched, so a second error can't come from elsewhere.
    /// </summary>
    [Theory]
    [InlineData("Radar", "_mask", 2, "Radar: the body Radar has no mask; the radar shows no dots")]
    [InlineData("Radar", "_pfRedDot", 2, "Radar: the body Radar has no dot template; the radar shows no dots")]
    [InlineData("TheaterScreen", null, 1, "Screen: the screen has 1 material(s); its pictures need a second one, so it shows none")]
    [InlineData("TheaterScreen", null, 0, "Map0: the room has no screen (Map.tv); the screen remote plays in the dark")]
    public void A_body_or_room_missing_a_part_is_one_error_naming_it_and_the_level_is_won(string body, string? clearField, int screenSurfaces, string error)
    {
        WriteBody(body, clearField);
        WriteRoomWithScreen(screenSurfaces);
        Play();
        var mode = body == "Radar" ? Mode_e.Radar : Mode_e.TheaterScreen;
        Player.modes[(int)mode] = World.Resources.Load<Template>("Characters/" + body)!;
        Game.mode = mode;
        Map.SetupGame();
        Host.StepFrame();
        Assert.IsType(mode == Mode_e.Radar ? typeof(Radar) : typeof(TheaterRemote), Player.character.mode);

        Player.Hide();
        StepSeconds(1.5f);
        Player.Look();
        StepSeconds(0.5f);
        Player.Hide();
        StepSeconds(0.5f);
        Player.Look();
        var monster = Assert.Single(Map.monsters);
        // The monster started at z = 40, so it has come more than 5 units closer: the level kept
        // running despite the missing part.
        Assert.True(monster.Transform.Position.Z < 35f);
        monster.Die();
        StepSeconds(1.1f);

        Assert.Equal(States.Win, Game.state);
        Assert.Equal(0, Log.ExceptionCount - _exceptions);
        // Compares the whole list, so a repeat of the same error on a later frame or ping fails
        // too.
        Assert.Equal([error], Errors());
    }
}
