/*
 * Checks that the shipped item bodies, the picker display and the English text table agree with
 * the code that uses them. Each test builds the game scene first; where a body is needed, Hold
 * mounts it on the player and calls its On, so the checks start from the looking pose. The display
 * is read through Handler.items, whose order is the unlock order. A new item or a renamed key
 * therefore has to be matched in the JSON content as well as in the lists here.
 */
using System.Text.Json;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;

namespace Hush.Tests.Game;

/// <summary>The shipped item bodies and the picker display, as built in a scene.</summary>
[Collection("World")]
public sealed class ItemContentTests : ItemSceneTest
{
    [Theory]
    [InlineData("Lamp", typeof(Lamp), "Torch")]
    [InlineData("Candle", typeof(Candle), "Candle")]
    [InlineData("Camera", typeof(CamItem), "Camcorder")]
    public void Each_body_carries_its_item_on_the_shared_arms(string body, Type item, string held)
    {
        BuildGame();
        var mode = Hold<IMode>(body);
        var character = Player.character;

        Assert.IsType(item, mode);
        Assert.Same(character.GameObject.GetComponent(item), mode);
        Assert.True(character.animator.HasParameter("Look") && character.animator.HasParameter("Tap"));
        Assert.True(character.animator.IsInState("Look"));
        Assert.True(character._handCollider.isTrigger);
        // The collider the character uses must be the one on the right fist itself, so renaming a
        // node along this path fails the test.
        Assert.Same(Find(character, "View/ArmR/FistR").GameObject, character._handCollider.GameObject);
        Assert.True(character.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(new System.Numerics.Vector3(0f, EyeHeight, 0f), Find(character, "View").LocalPosition);

        var model = Find(character, "View/ArmR/FistR/" + held);
        // The pattern rejects a missing mesh as well as one without triangles; a single filled
        // mesh under the held model is enough.
        Assert.Contains(model.GetComponentsInChildren<MeshFilter>(includeInactive: true), f => f.Mesh is { TriangleCount: > 0 });
        Assert.False(string.IsNullOrEmpty(mode.GetData().key));
        Assert.All(character.GetComponentsInChildren<Canvas>(includeInactive: true), c => Assert.True(c.SortOrder < 0));

        // Hiding lowers the arms into the hide pose.
        character.animator.SetBool("Look", false);
        Host.StepSeconds(0.3f);
        Assert.True(character.animator.IsInState("Hide"));
    }

    [Fact]
    public void The_display_holds_a_pedestal_and_model_for_every_item_but_bare_hands()
    {
        BuildGame();
        // Every item, in the unlock order: a new one every three wins.
        Assert.Equal(
            new[]
            {
                Mode_e.Classic, Mode_e.Lamp, Mode_e.Candle, Mode_e.Camera, Mode_e.Gun, Mode_e.Radar, Mode_e.Lightsaber,
                Mode_e.Fireball, Mode_e.TheaterScreen, Mode_e.Taser, Mode_e.FlameThrower, Mode_e.Look, Mode_e.Pokeball,
            },
            Handler.items.Select(s => s.mode));
        // With thirteen items and three wins for each new one, the last becomes current at level 1
        // + 12 * 3 = 37.
        Assert.Equal(3, Handler.mapCountToUnlock);
        Assert.NotNull(Find(PickerDisplay, "Zone"));
        Assert.Equal(LightType.Spot, Find(PickerDisplay, "Spotlight").GameObject.GetComponent<Light>()!.type);

        // Classic is first in the list and stands for bare hands, which have no pedestal or model
        // to check.
        foreach (var selector in Handler.items.Skip(1))
        {
            Assert.Equal(Hush.Menus.ItemPicker.ITEM_TAG, selector.GameObject.Tag);
            Assert.False(selector.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Equal(selector.mode.ToString().ToUpperInvariant(), selector.key);
            Assert.True(selector._model.IsChildOf(selector.Transform));
            Assert.Contains(selector._model.GetComponentsInChildren<MeshFilter>(includeInactive: true), f => f.Mesh is { TriangleCount: > 0 });
        }
    }

    [Fact]
    public void Every_text_the_items_and_their_menus_ask_for_is_translated()
    {
        // This dictionary compares keys by case, so LAMP and Lamp each need an entry of their own.
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(ContentRoot.Locate().FullPath, "I18n", "EN.json")))!;
        var keys = new List<string> { "Choose", "Unlock", "Locked", "LEVEL" };
        BuildGame();
        keys.AddRange(Handler.items.Select(s => s.key));
        foreach (var body in new[] { "Lamp", "Candle", "Camera", "Gun", "Fireball", "FlameThrower" })
        {
            // The next Hold destroys this body, so its data is read while it is still mounted.
            var data = Hold<IMode>(body).GetData();
            keys.Add(data.key);
            // The capitalised form, such as Lamp from LAMP, is looked up too; an empty key would
            // throw at the index.
            keys.Add(char.ToUpperInvariant(data.key[0]) + data.key[1..].ToLowerInvariant());

            // Only an upgradable item names the stat that grows.
            if (data.enabled)
            {
                keys.Add(data.function);
            }
        }

        Assert.All(keys, k => Assert.True(table.ContainsKey(k), $"no translation of \"{k}\""));
    }
}
