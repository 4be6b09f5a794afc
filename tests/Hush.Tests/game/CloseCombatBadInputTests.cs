/*
 * Breaks one part of a shipped item body or monster template, plays on, and checks that exactly
 * one error names the gap. Edit rewrites the JSON in the test's content folder, which has to
 * happen before the game loads that file. PlayThrough then uses the item and finishes the level,
 * comparing the exception count with the one taken when the test began.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hush.Engine;
using Hush.Items;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// Item bodies and monsters missing a part the light sword, the stun gun or the capture ball use:
/// one error names the part, nothing throws, and the level is still played and won.
/// </summary>
[Collection("World")]
public sealed class CloseCombatBadInputTests : ItemSceneTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this is the count at that test's start; only
    /// the difference from it matters.
    /// </summary>
    private readonly int _exceptions = Log.ExceptionCount;

    protected override bool ExpectsErrors => true;

    /// <summary>
    /// Warnings are left out; only errors and worse are counted.
    /// </summary>
    private List<string> Errors() => LogSink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>Rewrites a content file with <paramref name="edit"/> applied to its JSON.</summary>
    private void Edit(string path, Action<JsonNode> edit)
    {
        var file = Path.Combine(ContentDir, path + ".json");
        // The parser rejects comments by default, so they are skipped here, and the rewritten file
        // no longer has them.
        var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        edit(node);
        File.WriteAllText(file, node.ToJsonString());
    }

    /// <summary>
    /// Returns the live node, so removing a key from it changes the template. First throws when the
    /// component is absent, so a renamed type fails the test instead of leaving the file unedited.
    /// </summary>
    private static JsonObject Fields(JsonNode template, string type) =>
        template["components"]!.AsArray().First(c => (string?)c!["type"] == type)!["fields"]!.AsObject();

    /// <summary>Hides, looks, strikes and lets the rest die: the room is won and nothing threw.</summary>
    private void PlayThrough(IMode item)
    {
        Player.Hide();
        StepSeconds(0.3f);
        Player.Look();
        StepSeconds(0.6f);
        item.Tap();
        StepSeconds(0.8f);
        // Die takes a monster out of Map.monsters, so the loop walks a copy.
        foreach (var m in Map.monsters.ToArray())
        {
            m.Die();
        }

        // Just over the one-second delay between the last death and the win.
        StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
        Assert.Equal(0, Log.ExceptionCount - _exceptions);
    }

    [Theory]
    [InlineData("Lightsaber", "Lightsaber", "_saberLine", "the light sword has no blade line")]
    [InlineData("Lightsaber", "Lightsaber", "_saberCollider", "the light sword has no contact volume")]
    [InlineData("Taser", "Taser", "_collider", "the stun gun has no volume")]
    [InlineData("Pokeball", "Poke", "_pfPokeball", "the capture ball has no ball template")]
    public void A_body_without_its_blade_volume_or_ball_names_it_once_and_the_level_plays(string body, string item, string field, string message)
    {
        CopyShippedContent("Monsters/Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 7f)), ("Tall", new Vector3(0f, 0f, 40f)));
        Play();

        // The game's set-up copies the shipped bodies; the faulty one replaces its copy before it is first loaded.
        Edit("Characters/" + body, t => Fields(t, item).Remove(field));
        // The body's name doubles as the mode's name; the component type may differ, as with
        // Pokeball and Poke.
        Game.mode = Enum.Parse<Mode_e>(body);
        var mode = Hold<IMode>(body);

        PlayThrough(mode);
        // A second use must not log the same error again.
        mode.Tap();
        StepSeconds(0.8f);
        var errors = Errors();
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.Contains(message, errors[0]);
    }

    [Theory]
    [InlineData("Taser", "skeleton", "the monster has no skeleton to show; it dies without one")]
    [InlineData("Lightsaber", "Sliceable", "the monster has no sliceable mesh; it dies without being cut")]
    public void A_monster_without_its_skeleton_or_sliceable_mesh_dies_without_it_and_is_named(string body, string missing, string message)
    {
        CopyShippedContent("Monsters/Tall");
        Edit("Monsters/Tall", t =>
        {
            // The skeleton is a field on the Monster component, while the sliceable mesh is a
            // whole component on Model/Body, so each is removed in its own way.
            if (missing == "skeleton")
            {
                Fields(t, "Monster").Remove("skeleton");
                return;
            }

            var model = t["children"]!.AsArray().First(c => (string?)c!["name"] == "Model")!;
            var mesh = model["children"]!.AsArray().First(c => (string?)c!["name"] == "Body")!["components"]!.AsArray();
            mesh.Remove(mesh.First(c => (string?)c!["type"] == "Sliceable"));
        });
        WriteRoom(("Tall", new Vector3(0f, 0f, 7f)), ("Tall", new Vector3(0f, 0f, 40f)));
        Play();
        Game.mode = Enum.Parse<Mode_e>(body);
        var mode = Hold<IMode>(body);
        var near = Map.monsters[0];
        Aim(near.Transform.Position + new Vector3(0f, 5f, 0f));
        StepSeconds(0.6f);

        mode.Tap();
        StepSeconds(0.6f);
        Assert.DoesNotContain(near, Map.monsters);
        // Read before PlayThrough, which goes on to kill the second monster, built from the same
        // faulty template.
        var errors = Errors();
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.Equal("M0: " + message, errors[0]);
        PlayThrough(mode);
    }
}
