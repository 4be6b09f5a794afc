/*
 * Checks how JSON templates are loaded, built into object trees and refused when faulty, using the
 * content folder of ContentFixture. Most tests load "Maps/Map0", whose room holds two nested
 * crawlers, a lamp and a canvas, then look objects up by path with At and compare their
 * components. The later tests load broken files and compare the reported file, JSON path and
 * message, and check that the scene and the good templates are unaffected. Creation order is read
 * from the static FixtureBrain.AwakeLog, which the constructor empties before each test.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Templates;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the static AwakeLog needs.
/// </summary>
[Collection("World")]
public sealed class TemplateTests : WorldTest
{
    public TemplateTests()
    {
        // The list is static and would otherwise still hold lines from an earlier test, breaking
        // the exact comparison of creation order.
        FixtureBrain.AwakeLog.Clear();
        World.Resources = ContentFixture.Resources();
    }

    private GameObject Map0() => World.Resources.Load<Template>("Maps/Map0")!.Instantiate()!;

    /// <summary>
    /// Paths are relative to the given root and leave out its own name. A null from Find throws
    /// here, so a wrong path fails the test at once.
    /// </summary>
    private static GameObject At(GameObject root, string path) => root.Transform.Find(path)!.GameObject;

    [Fact]
    public void Every_kind_of_field_is_set_by_its_name_in_code()
    {
        var room = Map0();
        var brain = room.GetComponent<FixtureBrain>()!;

        Assert.Equal("Room", room.Name);
        Assert.Equal(3, room.Layer);
        Assert.Equal(new Vector3(1, 2, 3), room.Transform.LocalPosition);
        // Angles are compared to three decimals, since converting between a quaternion and Euler
        // angles rounds; the position and scale are compared exactly.
        Assert.Equal(90f, room.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), room.Transform.LocalScale);

        Assert.Equal((3, 2.5f, true, "room", Mood_e.SCARED), (brain.count, brain.speed, brain.loud, brain.label, brain.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (brain.v2, brain.v3, brain.v4));
        Assert.Equal(90f, Rotations.ToEuler(brain.q).Y, 3);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), brain.tint);
        // The alpha is a byte out of 255, 128 / 255 or about 0.502, so comparing with 0.5 would
        // fail.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), brain.hexTint);
        Assert.Equal([1, 2, 3], brain.numbers!);
        Assert.Equal(["a", "b"], brain.names!);
        Assert.Equal((10, 0.5f), (brain.stats!.hp, brain.stats.speed));
        Assert.Equal(new FixtureRange(1, 2), brain.range);
        Assert.Equal(new FixtureDrop("key", 2), brain.drop);
        Assert.Equal([new FixtureDrop("coin", 5)], brain.drops!);
        // Secret shows a private field that only content has set, and Level shows that a property
        // can be set as well as a field.
        Assert.Equal(7.5f, brain.Secret);
        Assert.Equal(4, brain.Level);
        Assert.Equal("Someone was here.\n", brain.note!.Text);
        Assert.Equal("Crawler", brain.spawn!.Name);

        var lamp = At(room, "Lamp");
        var lampLight = lamp.GetComponent<FixtureLight>()!;
        Assert.False(lamp.ActiveSelf);
        Assert.False(lampLight.Enabled);
        Assert.Equal(Color.Green, lampLight.color);
        Assert.Equal("Button", At(room, "Canvas/HomeMenu/bPlay").Tag);
    }

    [Fact]
    public void References_resolve_by_path_within_each_instance()
    {
        var room = Map0();
        var brain = room.GetComponent<FixtureBrain>()!;
        var lampLight = At(room, "Lamp").GetComponent<FixtureLight>()!;
        var eyes1 = At(room, "Crawler1/Body/Eyes");
        var eyes2 = At(room, "Crawler2/Body/Eyes");

        Assert.Same(At(room, "Canvas/HomeMenu/bPlay"), brain.target);
        Assert.Same(eyes1.Transform, brain.eyes);
        Assert.Same(lampLight, brain.light);
        Assert.Equal([lampLight, eyes1.GetComponent<FixtureLight>()!], brain.lights!);
        // The brain points to the lamp's light and that light points back to the brain. Neither
        // could be set while its target did not exist yet, so references have to be resolved once
        // the whole tree is there.
        Assert.Same(brain, lampLight.owner);

        // The nested file's references point into its own instance, not the first one built.
        var crawler2 = At(room, "Crawler2").GetComponent<FixtureBrain>()!;
        Assert.Same(eyes2.Transform, crawler2.eyes);
        Assert.Same(eyes2.GetComponent<FixtureLight>(), crawler2.light);
        Assert.Same(eyes1.GetComponent<FixtureLight>(), At(room, "Crawler1").GetComponent<FixtureBrain>()!.light);
    }

    [Fact]
    public void Nested_template_takes_its_overrides_and_keeps_the_rest()
    {
        var room = Map0();
        var crawler1 = At(room, "Crawler1");
        var crawler2 = At(room, "Crawler2");
        var eyes1 = At(room, "Crawler1/Body/Eyes");
        var eyes2 = At(room, "Crawler2/Body/Eyes");

        Assert.Equal(("Monster", new Vector3(0, 0, 5)), (crawler1.Tag, crawler1.Transform.LocalPosition));
        Assert.Equal(180f, crawler2.Transform.LocalEulerAngles.Y, 3);
        // Both crawlers come from the same template: an override gives the first a speed of 3, and
        // the second keeps the template's 1.5.
        Assert.Equal(3f, crawler1.GetComponent<FixtureBrain>()!.speed);
        Assert.Equal(1.5f, crawler2.GetComponent<FixtureBrain>()!.speed);

        Assert.False(eyes1.ActiveSelf);
        Assert.True(eyes2.ActiveSelf);
        // An override also reaches objects deeper in the nested tree, here the eyes two levels
        // down, and must not leak into the other crawler (0.5 against 2).
        Assert.Equal(0.5f, eyes1.GetComponent<FixtureLight>()!.intensity);
        Assert.Equal(2f, eyes2.GetComponent<FixtureLight>()!.intensity);
        Assert.Equal(new Vector3(0, 1.6f, 0.1f), eyes2.Transform.LocalPosition);

        // References written in the outer file start at the outer root.
        Assert.Same(room.GetComponent<FixtureBrain>(), eyes1.GetComponent<FixtureLight>()!.owner);
        Assert.Same(At(room, "Lamp").GetComponent<FixtureLight>(), eyes1.GetComponent<FixtureEyes>()!.glow);
        // The override added a FixtureEyes to the first crawler's eyes only, so the second has
        // none.
        Assert.Null(eyes2.GetComponent<FixtureEyes>());

        Assert.Equal(["Body", "Shadow"], crawler1.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Creation_steps_run_after_the_tree_is_built_in_priority_order()
    {
        // The returned room is not needed: its creation alone fills the log. Each brain line reads
        // root/name, so "Room/Crawler1" also shows that the crawler already hung under the room
        // when it awoke.
        Map0();

        // Brains (priority -10) first, each already holding its references; the inactive eyes
        // and lamp are not created; the active crawler's eyes are.
        Assert.Equal(
            [
                "brain Room/Room target=True light=True",
                "brain Room/Crawler1 target=False light=True",
                "brain Room/Crawler2 target=False light=True",
                "light Eyes",
            ],
            FixtureBrain.AwakeLog);
    }

    [Fact]
    public void Instances_share_no_mutable_value_and_sit_under_their_parent()
    {
        var parent = new GameObject("Level");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = World.Resources.Load<Template>("Maps/Map0")!;

        var a = template.Instantiate(parent.Transform)!;
        var b = template.Instantiate(parent.Transform)!;

        // Loading again gives the same Template object, so its data serves every instance made
        // from it. That is why the arrays and objects checked below must be separate for each
        // instance.
        Assert.Same(template, World.Resources.Load<Template>("Maps/Map0"));
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The parent's (10, 0, 0) plus the room's own (1, 2, 3) gives (11, 2, 3): the template's
        // position is local to the parent.
        Assert.Equal(new Vector3(11, 2, 3), a.Transform.Position);
        Assert.NotSame(a.GetComponent<FixtureBrain>()!.numbers, b.GetComponent<FixtureBrain>()!.numbers);
        Assert.NotSame(a.GetComponent<FixtureBrain>()!.stats, b.GetComponent<FixtureBrain>()!.stats);
        // Both rooms contain the same path below one parent, so each target must be found from its
        // own instance's root.
        Assert.Same(a.Transform.Find("Canvas/HomeMenu/bPlay")!.GameObject, a.GetComponent<FixtureBrain>()!.target);
        Assert.Same(b.Transform.Find("Canvas/HomeMenu/bPlay")!.GameObject, b.GetComponent<FixtureBrain>()!.target);
    }

    [Fact]
    public void A_template_may_be_a_variant_of_another()
    {
        var big = World.Resources.Load<Template>("Misc/Variant")!.Instantiate()!;

        // The variant replaces the name, the scale and the light's intensity; the speed of 1.5
        // comes through from the crawler it is based on.
        Assert.Equal("BigCrawler", big.Name);
        Assert.Equal(new Vector3(3, 3, 3), big.Transform.LocalScale);
        Assert.Equal(9f, At(big, "Body/Eyes").GetComponent<FixtureLight>()!.intensity);
        Assert.Equal(1.5f, big.GetComponent<FixtureBrain>()!.speed);
    }

    /// <summary>
    /// Pairs the path to load with the texts the error log must contain. In the cycle, loading
    /// CycleA starts CycleB, which asks for CycleA while that is still loading. CycleB fails first,
    /// then CycleA because of it, so both files are named.
    /// </summary>
    public static TheoryData<string, string[]> BadFiles => new()
    {
        { "Bad/Malformed", ["content/Bad/Malformed.json: $.children[1].name: malformed JSON at line 5"] },
        { "Bad/UnknownType", ["content/Bad/UnknownType.json: $.components[0].type: unknown component type \"NoSuchThing\""] },
        { "Bad/UnknownField", ["content/Bad/UnknownField.json: $.components[0].fields.sped: unknown field \"sped\" on FixtureBrain (did you mean \"speed\"?)"] },
        { "Bad/WrongType", ["content/Bad/WrongType.json: $.children[0].components[0].fields.speed: expected a number, got \"fast\""] },
        { "Bad/Dangling", ["content/Bad/Dangling.json: $.components[0].fields.target: no object at \"Canvas/Nope\""] },
        { "Bad/MissingComponent", ["content/Bad/MissingComponent.json: $.components[0].fields.light: the object at \"Canvas\" has no FixtureLight"] },
        { "Bad/Escape", ["content/Bad/Escape.json: $.components[0].fields.note.resource: resource path \"../../secret\" refused"] },
        { "Bad/MissingNested", ["content/Bad/MissingNested.json: $.children[0].template: no Template at \"Monsters/Nope\""] },
        { "Bad/BadEnum", ["content/Bad/BadEnum.json: $.components[0].fields.mood: expected a name of Mood_e (Calm, Angry, SCARED), got \"Happy\""] },
        { "Bad/BadOverride", ["content/Bad/BadOverride.json: $.children[0].overrides['Body/Nose']: no object at \"Body/Nose\""] },
        { "Bad/UnknownKey", ["content/Bad/UnknownKey.json: $.children[0].positon: unknown key \"positon\""] },
        {
            "Bad/CycleA",
            [
                "content/Bad/CycleB.json: $.children[0].template: template \"Bad/CycleA\" leads back to a template that is still loading",
                "content/Bad/CycleA.json: $.children[0].template: template \"Bad/CycleB\" did not load",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_input_gives_none_names_the_file_and_path_and_affects_nothing_else(string path, string[] expected)
    {
        // Loaded before the bad file, so that the later comparison can show that the failure did
        // not push it out or replace it.
        var good = World.Resources.Load<Template>("Maps/Map0");

        Assert.Null(World.Resources.Load<Template>(path));

        foreach (var fragment in expected)
        {
            Assert.True(LogSink.Contains(fragment, LogLevel.Error), $"no error containing: {fragment}\n{string.Join("\n", LogSink.Lines.Select(l => l.Message))}");
        }

        // Has to come before the Instantiate calls below, which put objects into the scene
        // themselves.
        Assert.Empty(World.SceneManager.ActiveScene.GetRootGameObjects());
        Assert.Same(good, World.Resources.Load<Template>("Maps/Map0"));
        Assert.NotNull(good!.Instantiate());
        Assert.NotNull(World.Resources.Load<Template>("Monsters/Crawler")!.Instantiate());
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_just_the_first()
    {
        // Calls the loader directly to get the faults as a list; Resources.Load gives only null
        // and log lines.
        var result = TemplateLoader.Load(World.Resources, "Bad/Many");

        Assert.Null(result.Template);
        // The list is exact in number and order, and a path can reach into an array: numbers[1] is
        // the second element.
        Assert.Equal(
            [
                "$.layer",
                "$.components[0].fields.v3",
                "$.components[0].fields.count",
                "$.components[0].fields.numbers[1]",
                "$.components[1].fields.color",
            ],
            result.Faults.Select(f => f.JsonPath));
        // Faults[2] is the one for the int field "count": 2.5 is refused rather than rounded.
        Assert.Contains("expected an integer, got 2.5", result.Faults[2].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_while_building_leaves_nothing_behind()
    {
        // Loading succeeds, because the fault appears only when the building step calls the setter
        // of FixtureExploding, which throws.
        var template = World.Resources.Load<Template>("Misc/Explodes")!;

        Assert.Null(template.Instantiate());

        Assert.True(LogSink.Contains("content/Misc/Explodes.json: $.children[0].components[0].fields.Value: not instantiated", LogLevel.Error));
        // The root and its other parts were under construction when the child failed, and must be
        // gone at once.
        Assert.Empty(World.SceneManager.ActiveScene.GetRootGameObjects());
        // Stepping on shows that no leftover of the failed build breaks a later frame.
        Host.StepFrames(2);
        Assert.NotNull(World.Resources.Load<Template>("Maps/Map0")!.Instantiate());
    }

    [Fact]
    public void Content_checker_reports_the_faults_of_every_template_and_only_those()
    {
        var faults = ContentChecker.CheckTemplates(World.Resources);

        // One file can have several faults, so names are made distinct, and both lists are sorted
        // the same way before they are compared.
        var files = faults.Select(f => f.File).Distinct().Order(StringComparer.Ordinal).ToArray();
        // The expected names come from the folder itself: each file in "Bad" must give a fault,
        // and a file elsewhere must give none. "Misc/Explodes" therefore may not appear, though
        // building it fails.
        var expected = Directory.GetFiles(Path.Combine(ContentFixture.Folder, "Bad"))
            .Select(f => "content/Bad/" + Path.GetFileName(f))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(expected, files);
        Assert.Contains(faults, f => f.ToString().StartsWith("content/Bad/WrongType.json: $.children[0].components[0].fields.speed: ", StringComparison.Ordinal));
    }
}
