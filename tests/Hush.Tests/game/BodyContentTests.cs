/*
 * Copies the shipped monster files into the test's content folder, builds a room from them and
 * follows the monsters through standing, walking and scaring. ShippedRoom ends in Play, so Map and
 * Player are read only after it. The bare-hands test writes a room of its own, since it looks at
 * the player's body alone. Each test finishes by asking Quiet whether the run logged a warning.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Level;

namespace Hush.Tests.Game;

/// <summary>The game's own monster templates and bare-handed body, played in a room.</summary>
[Collection("World")]
public sealed class BodyContentTests : GameSceneTest
{
    private static readonly string[] Shipped = ["Tall", "Hunched", "Crawler", "Carrier"];

    /// <summary>
    /// The files must be in ContentDir before WriteRoom names them and Play loads them.
    /// </summary>
    private void ShippedRoom()
    {
        foreach (var name in Shipped)
        {
            var target = Path.Combine(ContentDir, "Monsters", name + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(ContentRoot.Locate().FullPath, "Monsters", name + ".json"), target, overwrite: true);
        }

        // The order here fixes the names the tests look up: Tall is M0, Hunched M1, Crawler M2 and
        // Carrier M3.
        WriteRoom(("Tall", new Vector3(-12f, 0f, 40f)), ("Hunched", new Vector3(10f, 0f, 35f)), ("Crawler", new Vector3(0f, 0f, 45f)), ("Carrier", new Vector3(15f, 0f, 55f)));
        Play();
    }

    /// <summary>
    /// A warning or worse breaks the quiet, unless its message starts with the "[Backstage]"
    /// prefix.
    /// </summary>
    private static bool Quiet(MemoryLogSink log) =>
        !log.Lines.Any(l => l.Level >= LogLevel.Warning && !l.Message.StartsWith("[Backstage]", StringComparison.Ordinal));

    [Fact]
    public void The_shipped_monsters_stand_frozen_then_walk_while_the_player_hides()
    {
        ShippedRoom();
        var byName = Map.monsters.ToDictionary(m => m.GameObject.Name);
        // Four templates give five monsters, because the Carrier brings a second one, "Little",
        // which waits disabled with its collider off and its body kinematic.
        Assert.Equal(5, byName.Count);
        var little = byName["Little"];
        Assert.False(little.Enabled);
        Assert.False(little.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(little.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(little, byName["M3"].littleMonster);
        Assert.Equal(MonsterType.CEILING, byName["M2"].monsterType);
        Assert.Equal(Monster.CEILING_HEIGHT, byName["M2"].Transform.Position.Y, 3);

        foreach (var m in Map.monsters)
        {
            Assert.Equal("Monster", m.GameObject.Tag);
            var body = m.GetComponent<Rigidbody>()!;
            Assert.False(body.useGravity);
            Assert.NotNull(m.GetComponent<CapsuleCollider>());
            Assert.False(m._spot.Enabled);
            Assert.False(m.skeleton.GameObject.ActiveSelf);
            Assert.NotNull(m._fireSpot);
            Assert.NotNull(m.GetComponentInChildren<Sliceable>()!.GetComponent<MeshFilter>()!.Mesh);
            // The eyes are the third material, so the order of a template's surfaces matters to
            // this check.
            var eyes = m.GetComponentInChildren<Sliceable>()!.GetComponent<MeshRenderer>()!.CurrentMaterials[2];
            Assert.True(eyes.EmissionColor.R > 0.2f);
            Assert.Equal(0f, m.GetComponentInChildren<Animator>()!.Speed);
        }

        var tall = byName["M0"];
        var from = tall.Transform.Position;
        Player.Hide();
        StepSeconds(1.8f);
        Assert.True(Vector3.Distance(from, tall.Transform.Position) > 5f);
        Assert.True(tall.GetComponentInChildren<Animator>()!.IsInState("Walk"));
        Player.Look();
        Assert.True(Quiet(LogSink), string.Join("\n", LogSink.Lines));
    }

    [Fact]
    public void The_shipped_monsters_scare_and_the_crawler_drops()
    {
        ShippedRoom();
        var crawler = Map.monsters.First(m => m.monsterType == MonsterType.CEILING);
        var animator = crawler.GetComponentInChildren<Animator>()!;
        Player.Hide();
        // The limit of 1200 frames keeps the test from hanging when no monster arrives; First
        // below then throws and fails it.
        for (var i = 0; i < 1200 && !crawler.isKilling && !Map.monsters.Any(m => m.isKilling); i++)
        {
            Host.StepFrame();
        }

        var arrived = Map.monsters.First(m => m.isKilling);
        Player.Look();
        StepSeconds(0.5f);
        Assert.True(arrived.GetComponentInChildren<Animator>()!.IsInState("Scare"));
        // Which monster arrives first is left open, so the descent is checked only when it is the
        // crawler.
        if (arrived == crawler)
        {
            Assert.True(animator.GetBool(Monster.IS_DESCENDING));
        }

        Assert.True(Quiet(LogSink), string.Join("\n", LogSink.Lines));
    }

    [Fact]
    public void The_bare_hands_cover_the_view_while_hiding()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 40f)));
        Play();
        var body = Player.character;
        var quad = body.Transform.Find("View/Quad")!.GameObject;
        Assert.Same(body, Player.GetComponentInChildren<Character>());
        Assert.True(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(body._handCollider.isTrigger);
        Assert.False(quad.ActiveSelf);

        Player.Hide();
        // The quad comes on between 0.2 s and 0.3 s after hiding, not with the hide itself.
        StepSeconds(0.2f);
        Assert.True(body.animator.IsInState("Hide"));
        Assert.False(quad.ActiveSelf);
        StepSeconds(0.1f);
        Assert.True(quad.ActiveSelf);

        // No frame is stepped before the next check: looking must clear the view at once.
        Player.Look();
        Assert.False(quad.ActiveSelf);
        StepSeconds(0.3f);
        Assert.True(body.animator.IsInState("Look"));
        Assert.True(Quiet(LogSink), string.Join("\n", LogSink.Lines));
    }
}
